-- The "re" module: patterns written in a regex-like syntax, turned into lpeg patterns.
-- The text is read by a small recursive-descent reader; each construct maps to the lpeg call it stands for.
local lpeg = require "lpeg"

local P, R, V = lpeg.P, lpeg.R, lpeg.V
local C, Cb, Cf, Cg, Cmt, Cp, Cs, Ct = lpeg.C, lpeg.Cb, lpeg.Cf, lpeg.Cg, lpeg.Cmt, lpeg.Cp, lpeg.Cs, lpeg.Ct
local error, type, tostring, tonumber, setmetatable, pairs, ipairs = error, type, tostring, tonumber, setmetatable, pairs, ipairs
local sub, find, upper = string.sub, string.find, string.upper

local any = P(1)

-- Names usable as %name: the character classes by their one-letter and full names, capitals for their
-- complements, and %nl for a newline.
local predefined

local function updatelocale()
  local classes = lpeg.locale()
  local letters = {
    a = classes.alpha, c = classes.cntrl, d = classes.digit, g = classes.graph, l = classes.lower,
    p = classes.punct, s = classes.space, u = classes.upper, w = classes.alnum, x = classes.xdigit,
  }
  predefined = { nl = P"\n" }
  for name, set in pairs(classes) do predefined[name] = set end
  for letter, set in pairs(letters) do
    predefined[letter] = set
    predefined[upper(letter)] = any - set
  end
end

updatelocale()

-- Reader state: the text, the position, the user's definitions and the names used outside any grammar so far.
local Reader = {}
Reader.__index = Reader

local function fail(self, what)
  local rest = sub(self.text, self.pos, self.pos + 19)
  if rest == "" then error("pattern error near end of pattern (" .. what .. ")", 0) end
  error("pattern error near '" .. rest .. "' (" .. what .. ")", 0)
end

-- Blanks and comments ("--" to the end of the line).
function Reader:skip()
  local text, pos = self.text, self.pos
  while true do
    local _, e = find(text, "^%s+", pos)
    if e then pos = e + 1 end
    if sub(text, pos, pos + 1) == "--" then
      local nl = find(text, "\n", pos, true)
      pos = nl and nl + 1 or #text + 1
    elseif not e then
      break
    end
  end
  self.pos = pos
end

function Reader:peek(literal)
  return sub(self.text, self.pos, self.pos + #literal - 1) == literal
end

function Reader:accept(literal)
  if self:peek(literal) then
    self.pos = self.pos + #literal
    return true
  end
  return false
end

function Reader:expect(literal)
  if not self:accept(literal) then fail(self, "'" .. literal .. "' expected") end
end

function Reader:name()
  local s, e = find(self.text, "^[%a_][%w_]*", self.pos)
  if not s then return nil end
  self.pos = e + 1
  return sub(self.text, s, e)
end

function Reader:number()
  local s, e = find(self.text, "^%d+", self.pos)
  if not s then fail(self, "number expected") end
  self.pos = e + 1
  return tonumber(sub(self.text, s, e))
end

-- True when a rule definition ("name <-") starts here.
function Reader:atDefinition()
  local _, e = find(self.text, "^[%a_][%w_]*", self.pos)
  if not e then return false end
  local saved = self.pos
  self.pos = e + 1
  self:skip()
  local arrow = self:peek("<-")
  self.pos = saved
  return arrow
end

-- The value of %name: the user's definitions first, then the predefined classes.
function Reader:defined(name)
  local value = self.defs and self.defs[name]
  if value == nil then value = predefined[name] end
  if value == nil then error("name '" .. name .. "' undefined", 0) end
  return value
end

-- A value named after ->, => or ~>, from the user's definitions.
function Reader:definition(name)
  local value = self.defs and self.defs[name]
  if value == nil then error("name '" .. name .. "' undefined", 0) end
  return value
end

function Reader:useRule(name)
  local used = self.used
  used[#used + 1] = name
  return V(name)
end

-- exp <- grammar / alternatives
function Reader:expression()
  self:skip()
  if self:atDefinition() then return self:grammar() end
  local p = self:sequence()
  while self:accept("/") do
    p = p + self:sequence()
  end
  return p
end

-- grammar <- (name '<-' alternatives)+ ; the first rule is the initial one.
function Reader:grammar()
  local outer = self.used
  self.used = {}
  local rules = {}
  while self:atDefinition() do
    local name = self:name()
    self:skip()
    self:expect("<-")
    if rules[name] ~= nil then error("'" .. name .. "' already defined as a rule", 0) end
    if rules[1] == nil then rules[1] = name end
    self:skip()
    local p = self:sequence()
    while self:accept("/") do
      p = p + self:sequence()
    end
    rules[name] = p
  end
  self.used = outer
  return P(rules)
end

-- A sequence of prefixed items, empty when none; it ends where an item cannot start.
function Reader:sequence()
  local p = P(true)
  while true do
    self:skip()
    local item = self:prefixed()
    if item == nil then return p end
    p = p * item
  end
end

-- prefix <- '&' prefix / '!' prefix / suffixed
function Reader:prefixed()
  if self:accept("&") then
    self:skip()
    return #self:required(self:prefixed())
  elseif self:accept("!") then
    self:skip()
    return -self:required(self:prefixed())
  end
  local p = self:primary()
  if p == nil then return nil end
  return self:suffixes(p)
end

function Reader:required(p)
  if p == nil then fail(self, "pattern expected") end
  return p
end

-- Postfix operators, any number of them, left to right.
function Reader:suffixes(p)
  while true do
    self:skip()
    if self:accept("+") then
      p = p ^ 1
    elseif self:accept("*") then
      p = p ^ 0
    elseif self:accept("?") then
      p = p ^ -1
    elseif self:accept("^") then
      if self:accept("+") then
        p = p ^ self:number()
      elseif self:accept("-") then
        p = p ^ -self:number()
      else
        local times, exact = self:number(), P(true)
        for _ = 1, times do exact = exact * p end
        p = exact
      end
    elseif self:accept("->") then
      self:skip()
      if self:accept("{}") then p = Ct(p) else p = p / self:replacement() end
    elseif self:accept("=>") then
      self:skip()
      p = Cmt(p, self:definition(self:name() or fail(self, "name expected")))
    elseif self:accept("~>") then
      self:skip()
      p = Cf(p, self:definition(self:name() or fail(self, "name expected")))
    else
      return p
    end
  end
end

-- What follows '->' (other than '{}'): a string, a number or a defined name.
function Reader:replacement()
  local quote = sub(self.text, self.pos, self.pos)
  if quote == "'" or quote == '"' then return self:literal() end
  if find(self.text, "^%d", self.pos) then return self:number() end
  local name = self:name() or fail(self, "replacement expected")
  return self:definition(name)
end

-- 'text' or "text", taken as it stands.
function Reader:literal()
  local quote = sub(self.text, self.pos, self.pos)
  local close = find(self.text, quote, self.pos + 1, true)
  if not close then fail(self, "unfinished string") end
  local text = sub(self.text, self.pos + 1, close - 1)
  self.pos = close + 1
  return text
end

-- [set]: single characters, ranges a-z and %classes; ^ first for the complement; ] first stands for itself.
function Reader:class()
  local text = self.text
  local negate = self:accept("^")
  local set = P(false)
  local first = true
  while true do
    local c = sub(text, self.pos, self.pos)
    if c == "" then fail(self, "unfinished character class") end
    if c == "]" and not first then break end
    first = false
    if c == "%" and find(text, "^[%a_]", self.pos + 1) then
      self.pos = self.pos + 1
      set = set + self:defined(self:name())
    else
      local last = sub(text, self.pos + 2, self.pos + 2)
      if sub(text, self.pos + 1, self.pos + 1) == "-" and last ~= "]" and last ~= "" then
        set = set + R(c .. last)
        self.pos = self.pos + 3
      else
        set = set + P(c)
        self.pos = self.pos + 1
      end
    end
  end
  self.pos = self.pos + 1
  if negate then return any - set end
  return set
end

-- One primary item, or nil when none starts here.
function Reader:primary()
  local c = sub(self.text, self.pos, self.pos)
  if c == "(" then
    self.pos = self.pos + 1
    local p = self:expression()
    self:skip()
    self:expect(")")
    return p
  elseif c == "'" or c == '"' then
    return P(self:literal())
  elseif c == "[" then
    self.pos = self.pos + 1
    return self:class()
  elseif c == "%" then
    self.pos = self.pos + 1
    local name = self:name() or fail(self, "name expected after '%'")
    return P(self:defined(name))
  elseif c == "." then
    self.pos = self.pos + 1
    return any
  elseif c == "=" then
    self.pos = self.pos + 1
    local name = self:name() or fail(self, "name expected after '='")
    return Cmt(Cb(name), function (s, i, previous)
      if type(previous) ~= "string" then return false end
      local e = i + #previous
      if sub(s, i, e - 1) == previous then return e end
      return false
    end)
  elseif c == "<" then
    self.pos = self.pos + 1
    local name = self:name() or fail(self, "name expected after '<'")
    self:expect(">")
    return self:useRule(name)
  elseif c == "{" then
    return self:capture()
  end
  if find(self.text, "^[%a_]", self.pos) and not self:atDefinition() then
    return self:useRule(self:name())
  end
  return nil
end

-- Brace forms around an expression, by opening and closing mark ("{" last: it opens the others too).
local enclosing = { { "{~", "~}", Cs }, { "{|", "|}", Ct }, { "{", "}", C } }

-- The brace forms: {} {: :} {:name: :} {~ ~} {| |} { }
function Reader:capture()
  if self:accept("{}") then return Cp() end
  if self:accept("{:") then
    local saved = self.pos
    local name = self:name()
    if not (name and self:accept(":")) then
      self.pos = saved
      name = nil
    end
    local p = self:expression()
    self:skip()
    self:expect(":}")
    if name then return Cg(p, name) end
    return Cg(p)
  end
  for _, form in ipairs(enclosing) do
    if self:accept(form[1]) then
      local p = self:expression()
      self:skip()
      self:expect(form[2])
      return form[3](p)
    end
  end
  fail(self, "capture expected")
end

-- Patterns compiled without definitions, kept while they are in use.
local cache = setmetatable({}, { __mode = "v" })

local function compile(pattern, defs)
  if lpeg.type(pattern) == "pattern" then return pattern end
  if type(pattern) ~= "string" then
    error("bad argument #1 to 'compile' (string expected, got " .. type(pattern) .. ")", 2)
  end
  if defs == nil then
    local known = cache[pattern]
    if known then return known end
  end
  local reader = setmetatable({ text = pattern, pos = 1, defs = defs, used = {} }, Reader)
  local p = reader:expression()
  reader:skip()
  if reader.pos <= #pattern then fail(reader, "unexpected text") end
  if #reader.used > 0 then error("rule '" .. tostring(reader.used[1]) .. "' used outside a grammar", 0) end
  if defs == nil then cache[pattern] = p end
  return p
end

local function match(subject, pattern, init)
  return lpeg.match(compile(pattern), subject, init)
end

-- Where the pattern first matches: start and end of the match, without its captures.
local function re_find(subject, pattern, init)
  local p = compile(pattern)
  local finder = P{ Cp() * (p / 0) * Cp() + 1 * V(1) }
  local s, e = lpeg.match(finder, subject, init)
  if s == nil then return nil end
  return s, e - 1
end

-- Every match replaced by the replacement as '/' takes it (string, table or function).
local function gsub(subject, pattern, replacement)
  local p = compile(pattern)
  return lpeg.match(Cs((p / replacement + 1) ^ 0), subject)
end

return {
  compile = compile,
  match = match,
  find = re_find,
  gsub = gsub,
  updatelocale = updatelocale,
}

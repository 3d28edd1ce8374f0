-- An LPeg grammar over a 1 MB text: log lines with a date, a time, a level and key=value pairs.
-- Run by bench/lpeg.sh under lua5.4 with Debian's lua-lpeg and under zendrel-lua; prints one line per case.
local lpeg = require "lpeg"
local re = require "re"
local P, R, S, V, C, Cf, Cg, Ct = lpeg.P, lpeg.R, lpeg.S, lpeg.V, lpeg.C, lpeg.Cf, lpeg.Cg, lpeg.Ct

local rounds = tonumber(arg and arg[1]) or 10

-- The subject: about 1 MB of lines, the same every run.
local levels = { "INFO", "WARN", "ERROR", "DEBUG" }
local words = { "login", "logout", "deal", "bet", "fold", "chat", "join", "leave" }
local lines, size, n = {}, 0, 0
while size < 1024 * 1024 do
  n = n + 1
  local line = string.format("2024-%02d-%02d %02d:%02d:%02d [%s] user=player%d action=%s value=%d note=\"%s %s\"\n",
    n % 12 + 1, n % 28 + 1, n % 24, n % 60, (n * 7) % 60, levels[n % 4 + 1], n % 997,
    words[n % 8 + 1], (n * 31) % 100000, words[(n + 3) % 8 + 1], words[(n + 5) % 8 + 1])
  lines[#lines + 1] = line
  size = size + #line
end
local text = table.concat(lines)

local digit, alpha = R"09", R("az", "AZ")
local sp = P" "^0

local log = P{ "file",
  file = Ct(V"line"^0) * -1,
  line = Cf(Ct(V"stamp" * sp * V"level") * (sp * V"pair")^0, rawset) * sp * "\n",
  stamp = Cg(C(digit^4 * "-" * digit^2 * "-" * digit^2), "date") * " " * Cg(C(digit^2 * (":" * digit^2)^2), "time"),
  level = "[" * Cg(C(P"INFO" + "WARN" + "ERROR" + "DEBUG"), "level") * "]",
  pair = Cg(C(alpha^1) * "=" * V"value"),
  value = digit^1 / tonumber + '"' * C((1 - S'"\n')^0) * '"' + C((alpha + digit)^1),
}

local scan = P{ "file",
  file = V"line"^0 * -1,
  line = V"stamp" * sp * V"level" * (sp * V"pair")^0 * sp * "\n",
  stamp = digit^4 * "-" * digit^2 * "-" * digit^2 * " " * digit^2 * (":" * digit^2)^2,
  level = "[" * (P"INFO" + "WARN" + "ERROR" + "DEBUG") * "]",
  pair = alpha^1 * "=" * V"value",
  value = digit^1 + '"' * (1 - S'"\n')^0 * '"' + (alpha + digit)^1,
}

local words_re = re.compile([[ words <- {| (%a+ -> count / .)* |} ]], { count = function (w) return #w end })

local function run(name, pattern, check)
  local result = lpeg.match(pattern, text)
  assert(check(result), name .. ": wrong result")
  local best = math.huge
  for _ = 1, rounds do
    local t0 = os.clock()
    lpeg.match(pattern, text)
    best = math.min(best, os.clock() - t0)
  end
  print(string.format("%-10s %8.2f ms per MB", name, best * 1000 * (1024 * 1024) / #text))
end

run("scan", scan, function (r) return r == #text + 1 end)
run("captures", log, function (r) return #r == #lines and r[1].level == "WARN" and r[1].value == 31 and r[1].user == "player1" end)
run("re", words_re, function (r) return #r > 0 end)

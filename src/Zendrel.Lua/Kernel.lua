-- Platform helpers: class tables of bound types, protected lookups.
local W = ...
local error, select, type, rawget, rawset, setmetatable, next, tostring =
    error, select, type, rawget, rawset, setmetatable, next, tostring
local G = _G
local K = {}

local wrap = W.located

local function wrapAll(entries)
    local out = {}
    for name, e in next, entries do out[name] = wrap(e[1], e[2], e[3]) end
    return out
end

-- Base members copied under the class's own, so a lookup is one table access.
local function merge(own, base)
    local t = {}
    if base then for k, v in next, base do t[k] = v end end
    for k, v in next, own do t[k] = v end
    return t
end

local specs = setmetatable({}, { __mode = "k" })

function K.define(s)
    local base = s.base and specs[s.base]
    local methods = merge(wrapAll(s.methods), base and base.methods)
    local getters = merge(wrapAll(s.getters), base and base.getters)
    local setters = merge(wrapAll(s.setters), base and base.setters)
    local sgetters = merge(wrapAll(s.sgetters), base and base.sgetters)
    local ssetters = merge(wrapAll(s.ssetters), base and base.ssetters)
    local name = s.name
    local hasGetters, hasSetters = next(getters) ~= nil, next(setters) ~= nil

    local mt = { __name = name or "object", __gc = s.gc, __eq = wrap(s.eq, 2, true), __tostring = wrap(s.tostring, 1, true) }
    -- A method lookup is a plain table hit unless a getter needs the object itself.
    if not hasGetters then
        mt.__index = methods
    else
        mt.__index = function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = getters[k]
            if g ~= nil then return g(o) end
            return nil
        end
    end
    if hasGetters or hasSetters then
        mt.__newindex = function(o, k, v)
            local set = setters[k]
            if set == nil then error("cannot set '" .. tostring(k) .. "' on " .. name, 2) end
            set(o, v)
        end
    end

    local cls = {}
    for k, f in next, wrapAll(s.smethods) do cls[k] = f end
    local ctor = s.ctor and wrap(s.ctor[1], s.ctor[2], true)
    if ctor then cls.New = ctor end
    local baseClass = base and base.class
    setmetatable(cls, {
        __name = name,
        __index = function(_, k)
            local g = sgetters[k]
            if g ~= nil then return g() end
            if baseClass then return baseClass[k] end
            return nil
        end,
        __newindex = function(t, k, v)
            local set = ssetters[k]
            if set ~= nil then set(v) return end
            if sgetters[k] ~= nil then error("cannot set '" .. tostring(k) .. "' on " .. tostring(name), 2) end
            rawset(t, k, v)
        end,
        __call = ctor and function(_, ...) return ctor(...) end or nil,
    })

    local home = G
    if s.table then
        home = rawget(G, s.table)
        if home == nil then home = {} rawset(G, s.table, home) end
    end
    if name then rawset(home, name, cls) end
    specs[mt] = { methods = methods, getters = getters, setters = setters, sgetters = sgetters,
        ssetters = ssetters, class = cls }
    return mt
end

-- Looks up a dotted name: tables walked with normal gets, the last key read raw.
function K.lookup(...)
    local n = select("#", ...)
    local t = G
    for i = 1, n - 1 do
        t = t[(select(i, ...))]
        if type(t) ~= "table" then return nil end
    end
    local f = rawget(t, (select(n, ...)))
    if type(f) == "function" then return f end
    return nil
end

function K.get(t, k) return t[k] end
function K.set(t, k, v) t[k] = v end

-- A loader that raises a compile error when require runs it.
function K.raiser(msg) return function() error(msg, 0) end end

return K

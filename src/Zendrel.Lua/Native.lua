-- Native functions never raise: a failure returns the state's error marker and the error value.
-- These wrappers raise it for them.
local ERR = ...
local error, select, load, concat = error, select, load, table.concat
local W = {}

local function raise(...)
    if (...) == ERR then error((select(2, ...)), 0) end
    return ...
end

local function soft(...)
    if (...) == ERR then
        local _, e, wrongArgument = ...
        if wrongArgument then error(e, 0) end
        return nil, e
    end
    return ...
end

local function located(...)
    if (...) == ERR then error((select(2, ...)), 2) end
    return ...
end

-- The error value as it stands.
function W.raise(f) return function(...) return raise(f(...)) end end

-- nil and the error value instead of an error; a wrong argument still raises.
function W.soft(f) return function(...) return soft(f(...)) end end

-- Fixed-count forms take no varargs on the hot path of bound members.
local function makeFactory(n, returns)
    local params = {}
    for i = 1, n do params[i] = "a" .. i end
    local list = concat(params, ", ")
    local src = "local f, ERR, error = ... return function(" .. list .. ") local r, e = f(" .. list ..
        ") if r == ERR then error(e, 2) end" .. (returns and " return r" or "") .. " end"
    return load(src, "=wrap")
end

local factories = {}
for n = 0, 5 do
    factories[n] = { [false] = makeFactory(n, false), [true] = makeFactory(n, true) }
end

-- With the position of the script that called; n arguments (nil: any) and one result when returns.
function W.located(f, n, returns)
    local byCount = factories[n]
    if byCount then return byCount[returns](f, ERR, error) end
    return function(...) return located(f(...)) end
end

return W

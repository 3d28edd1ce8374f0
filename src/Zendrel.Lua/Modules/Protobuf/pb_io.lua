-- pb.io: whole files and the standard streams as binary strings.
local io = io
local M = {}

-- read([name]): the file's bytes (stdin's without a name), or nil and the message.
function M.read(name)
    if name == nil then return io.stdin:read("a") end
    local f, err = io.open(name, "rb")
    if not f then return nil, err end
    local data = f:read("a")
    f:close()
    return data
end

-- write(...): the strings to stdout.
function M.write(...)
    local ok, err = io.stdout:write(...)
    if not ok then return nil, err end
    return true
end

-- dump(name, ...): the strings as the file's bytes.
function M.dump(name, ...)
    local f, err = io.open(name, "wb")
    if not f then return nil, err end
    local ok, werr = f:write(...)
    f:close()
    if not ok then return nil, werr end
    return true
end

return M

-- The Z link: the hall opens it on demand; its packets are logged.
NetZServer = NetZServer or {}

function NetZServer.HandleData(main, sub, bodyIsEmpty, buffer)
    if main == Cmd.LoginResult[1] and sub == Cmd.LoginResult[2] then
        Util.Log('NetZServer login ' .. buffer:ReadByte())
    else
        Util.Log('NetZServer ' .. main .. ',' .. sub)
    end
end

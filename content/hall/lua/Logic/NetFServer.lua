-- The chat link: opened after sign-in, active once its own login is answered; chat messages and the server's
-- announcements go to the hall's banner.
NetFServer = NetFServer or {}

-- Whether the ticket was renewed for a refusal as expired since the last accepted login.
local renewed = false

function NetFServer.Open()
    NetFServer.Instance:ConnectAndSend(Cmd.Login[1], Cmd.Login[2], GlobalUserItem.LoginBuffer())
end

function NetFServer.Close()
    NetFServer.Instance.IsActiveSocket = false
    NetFServer.Instance:CloseServerSocket()
end

function NetFServer.Send(text)
    local body = ByteBuffer.New()
    body:WriteString(text)
    NetFServer.Instance:SendMessage(Cmd.SendChat[1], Cmd.SendChat[2], body)
end

function NetFServer.HandleData(main, sub, bodyIsEmpty, buffer)
    if main == Cmd.LoginResult[1] and sub == Cmd.LoginResult[2] then
        local code = buffer:ReadByte()
        if code == LoginCode.Ok or code == LoginCode.AlreadyIn then
            renewed = false
            NetFServer.Instance:LoginComplete()
        elseif code == LoginCode.TicketExpired and GlobalUserItem.renew ~= nil and not renewed then
            renewed = true
            GlobalUserItem.renew(function(ok)
                if ok and GlobalUserItem.IsSignedIn() then NetFServer.Open() end
            end)
        else
            Util.LogWarning('NetFServer login refused ' .. code)
        end
    elseif main == Cmd.ChatMessage[1] and sub == Cmd.ChatMessage[2] then
        buffer:ReadUInt32()
        local nickname = buffer:ReadString()
        local text = buffer:ReadString()
        HallTrumpet.OnChat(nickname, text)
    elseif main == Cmd.Announcement[1] and sub == Cmd.Announcement[2] then
        local sender = buffer:ReadString()
        HallTrumpet.OnAnnouncement(sender, buffer:ReadString())
    else
        Util.Log('NetFServer unhandled ' .. main .. ',' .. sub)
    end
end

-- Lost while active: try again after the link's reconnect wait, as long as the player is signed in.
function NetFServer.disconnect()
    Util.LogWarning('NetFServer.disconnect')
    if GlobalUserItem.IsSignedIn() then NetFServer.Open() end
end

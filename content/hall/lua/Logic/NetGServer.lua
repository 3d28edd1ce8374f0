-- The game link: the login answer, and losing the link.
NetGServer = NetGServer or {}

-- Seconds to wait for the login answer before the sign-in gives up.
local AnswerTimeout = 8
local pending = nil
-- The login whose expired ticket was renewed already.
local renewedFor = nil

-- A game at the table takes the packets of its main command: Handlers[main] = function(sub, buffer).
NetGServer.Handlers = NetGServer.Handlers or {}
-- A game that comes back by itself when the link drops: LossHandlers[main] = function() answering true when it takes
-- the loss over.
NetGServer.LossHandlers = NetGServer.LossHandlers or {}

function NetGServer.Login(onAnswer)
    pending = onAnswer
    NetGServer.Instance:ConnectAndSend(Cmd.Login[1], Cmd.Login[2], GlobalUserItem.LoginBuffer())
    coroutine.start(function()
        coroutine.wait(AnswerTimeout)
        if pending == onAnswer then
            NetGServer.Close()
            onAnswer(-1, '连接游戏服务器超时，请检查网络后重试')
        end
    end)
end

-- A table's way back after its link dropped: signs in again, up to `attempts` times `pause` seconds apart, in a
-- routine. onBack() runs once signed in, with loss detection on again; onGaveUp() when every attempt failed. It
-- stops quietly when stillWanted() turns false (the table closed meanwhile).
function NetGServer.SignInAgain(name, attempts, pause, stillWanted, onBack, onGaveUp)
    coroutine.start(function()
        for attempt = 1, attempts do
            local answered, code = false, nil
            NetGServer.Login(function(result)
                answered, code = true, result
            end)
            while not answered do coroutine.step() end
            if not stillWanted() then return end
            if code == LoginCode.Ok or code == LoginCode.AlreadyIn then
                NetGServer.Instance.IsInGameScene = true
                onBack()
                return
            end
            Util.LogWarning(name .. ' reconnect attempt ' .. attempt .. ' failed: ' .. tostring(code))
            coroutine.wait(pause)
        end
        onGaveUp()
    end)
end

function NetGServer.Close()
    pending = nil
    NetGServer.Instance:CloseServerSocket()
end

function NetGServer.HandleData(main, sub, bodyIsEmpty, buffer)
    local handler = NetGServer.Handlers[main]
    if handler ~= nil then
        handler(sub, buffer)
    elseif main == Cmd.LoginResult[1] and sub == Cmd.LoginResult[2] then
        local code = buffer:ReadByte()
        buffer:ReadUInt32()
        local message = buffer:ReadString()
        local coins = buffer:ReadUInt32()
        local answer = pending
        if answer == nil then return end
        if code == LoginCode.TicketExpired and GlobalUserItem.renew ~= nil and renewedFor ~= answer then
            -- An expired ticket is fetched again once, and the login sent again on the same connection.
            renewedFor = answer
            GlobalUserItem.renew(function(renewed, problem)
                if pending ~= answer then return end
                if renewed then
                    NetGServer.Instance:SendCMD(Cmd.Login[1], Cmd.Login[2], GlobalUserItem.LoginBuffer())
                else
                    pending = nil
                    answer(code, problem or message)
                end
            end)
            return
        end
        pending = nil
        if code == LoginCode.Ok then GlobalUserItem.coins = coins end
        answer(code, message)
    elseif main == HallCtrl.Main then
        HallCtrl.HandleData(sub, buffer)
    elseif main == Cmd.Echo[1] and sub == Cmd.Echo[2] then
        Util.Log('NetGServer echo')
    elseif main == Cmd.Voice[1] and sub == Cmd.Voice[2] then
        LuaHelper.GetRecordBtn():ReceiveRecordData(buffer)
    else
        Util.Log('NetGServer unhandled ' .. main .. ',' .. sub)
    end
end

function NetGServer.disconnect()
    Util.LogWarning('NetGServer.disconnect')
    for _, handler in pairs(NetGServer.LossHandlers) do
        if handler() then return end
    end
    SystemBox.Show('与游戏服务器的连接已断开，请重新登录', HallManager.SignOut, HallManager.SignOut)
end

function NetGServer.OnApplicationPause(paused)
    Util.Log('NetGServer.OnApplicationPause ' .. tostring(paused))
end

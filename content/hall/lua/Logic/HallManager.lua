-- The hall's flow: sign-in, the hall itself, and the calls the native layer makes into "HallManager".
HallManager = {}

local Panels = LuaHelper.GetPanelManager()

local function loadModule(name)
    LuaHelper.GetLuaManager():DoFile(name)
end

loadModule('Common/BlurBackdrop')
loadModule('Logic/GameTile')
loadModule('Logic/HallCtrl')
loadModule('Logic/HallTrumpet')
loadModule('Logic/RoomListPanel')
loadModule('Logic/SignInPanel')
loadModule('Logic/HallPanel')
loadModule('Logic/WeChatSignIn')
loadModule('Logic/ShopPanel')
loadModule('Logic/InvitePanel')
loadModule('Logic/ActivityPanel')
loadModule('Logic/AudioManager')

function HallManager.OnInitOK()
    Util.Log('HallManager.OnInitOK')
    HallManager.ShowSignIn()
end

function HallManager.ShowSignIn()
    Panels:ClosePanel('Hall')
    Panels:CreatePanel('SignIn', false, true, nil, nil, '')
end

-- The game server accepted the login: open the chat link and show the hall.
function HallManager.OnSignedIn()
    NetFServer.Open()
    Panels:ClosePanel('SignIn')
    Panels:CreatePanel('Hall', false, true, nil, nil, '')
end

function HallManager.SignOut()
    NetFServer.Close()
    NetGServer.Close()
    GlobalUserItem.SignOut()
    HallManager.ShowSignIn()
end

function HallManager.Quit()
    NetFServer.Close()
    NetGServer.Close()
    Application.Quit()
end

-- The back key: leave the game's table, close the room list, the shop or the settings box first, otherwise ask before quitting.
function HallManager.EscapeAction()
    if GameTile.LeaveGame() or RoomListPanel.Back() or ShopPanel.Close() or ActivityPanel.Close() or HallPanel.CloseSettings() then return end
    SystemBoxYesNo.Show('确定要退出游戏吗？', HallManager.Quit, nil)
end

-- Back from the background: bring the chat link back if it was lost meanwhile.
function HallManager.OnResume()
    if GlobalUserItem.IsSignedIn() and not NetFServer.Instance.Connected then NetFServer.Open() end
end

-- A share code read from the clipboard: kept for the room list, and shown.
function HallManager.EnableZhikouling(code, room, inviter)
    GlobalUserItem.shareCode = { code = code, room = room, inviter = inviter }
    SystemBox.Tip('收到好友 ' .. inviter .. ' 的房间邀请：' .. room)
end

function HallManager.LocationSuccess(...)
    GlobalUserItem.location = { ... }
end

-- The invite card beside the settings box: the player's invitation as a QR code; held, it is saved to the gallery,
-- and it can be shared to WeChat as a picture.
InvitePanel = {}

local ShareFile = 'share_wechat.jpg'
local panel = nil

function InvitePanel.Open()
    LuaHelper.GetPanelManager():CreatePanel('Invite', false, true, nil, nil, '')
end

function InvitePanel.Close()
    LuaHelper.GetPanelManager():ClosePanel('Invite')
end

function InvitePanel.Awake(go)
    panel = go
    SetText(go, 'Card/Label_Code', '我的邀请码：' .. GlobalUserItem.userId)
    local qr = LuaHelper.GetQREncodeManager()
    qr:ClearCode()
    qr:Encode(FindChild(go, 'Card/QRCode'), 'zendrel://invite?inviter=' .. GlobalUserItem.userId)
    TouchListener.OnChildClick(go, 'Card/Button_Share', function()
        LuaHelper.GetSDKLoginManager():WXShareImage(LuaHelper.GetJavaManager().audioPath .. '/' .. ShareFile, 0)
    end)
end

-- The long press on the code.
function InvitePanel.SaveCode()
    local qr = LuaHelper.GetQREncodeManager()
    qr:SaveTextureToGallery(qr.qrCodeImage)
    SystemBox.Tip('邀请码已保存到相册')
end

function InvitePanel.OnDestroy(go)
    panel = nil
end

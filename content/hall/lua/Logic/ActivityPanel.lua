-- The platform's activity page in the hall's web view; what its buttons post comes back here.
ActivityPanel = {}

local PanelName = 'Activity'
local PagePath = '/WS/DemoActivity.ashx'
local panel = nil

local function panels()
    return LuaHelper.GetPanelManager()
end

function ActivityPanel.Open()
    panels():CreatePanel(PanelName, false, true, nil, nil, '')
end

-- Closes the activity panel; false when it was not open.
function ActivityPanel.Close()
    if panel == nil then return false end
    panels():ClosePanel(PanelName)
    return true
end

function ActivityPanel.Awake(go)
    panel = go
    BlurBackdrop.Behind(go)
    SetText(go, 'Label_Status', '')
    TouchListener.OnChildClick(go, 'Button_Close', ActivityPanel.Close)
    Util.SendMessage(FindChild(go, 'View'), 'ShowExURL', AppConst.HTTP_URL .. PagePath)
end

-- A message of the page: "claim", or "redeem:" and the code typed.
function ActivityPanel.OnWebMessage(text)
    Util.Log('ActivityPanel message ' .. text)
    if panel == nil then return end
    if text == 'claim' then
        SetText(panel, 'Label_Status', '活动奖励已领取：888 金币')
    elseif text:sub(1, 7) == 'redeem:' then
        SetText(panel, 'Label_Status', '兑换码 ' .. text:sub(8) .. ' 已提交')
    end
end

-- No page in the window: it went to the system's browser.
function ActivityPanel.OnWebViewInBrowser(url, opened)
    if panel == nil then return end
    SetText(panel, 'Label_Loading', opened and '活动页已在浏览器中打开' or '活动页无法打开，请稍后再试')
end

function ActivityPanel.OnDestroy(go)
    panel = nil
end

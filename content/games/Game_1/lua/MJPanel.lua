-- The table's 2D layer over the 3D table: seat plates, the wall count, the lacking-suit choice, the claim buttons,
-- tips, the reconnect notice and the settlement.
MJPanel = {}

local panel = nil
local glow = nil
local tipHideAt = nil
local TipSeconds = 2.5

-- Plate and result row of each view seat (Self 1, Right 2, Left 3, opposite 4).
local Plates = { [1] = 'Seats/Seat_Self', [2] = 'Seats/Seat_Right', [3] = 'Seats/Seat_Left', [4] = 'Seats/Seat_Opposite' }
local Rows = { [1] = 'Result/Row_Self', [2] = 'Result/Row_Right', [3] = 'Result/Row_Left', [4] = 'Result/Row_Opposite' }
local ActionButtons = { 'Button_Peng', 'Button_Gang', 'Button_Hu', 'Button_Guo' }

local function show(path, shown) FindChild(panel, path):SetActive(shown) end

-- handlers: back, auto, lacking(suit), peng, gang, hu, guo, again, touch.
function MJPanel.Bind(go, handlers)
    panel = go
    -- The lacking choice's badge: its content shader sweeps a sheen by the time it is given every frame.
    glow = GetWidget(go, 'Lacking/Badge/Diamond/Glow', 'UITexture')
    TouchListener.OnChildClick(go, 'Button_Back', handlers.back)
    TouchListener.OnChildClick(go, 'Button_Auto', handlers.auto)
    TouchListener.OnChildClick(go, 'Lacking/Choices/Button_Wan', function() handlers.lacking(0) end)
    TouchListener.OnChildClick(go, 'Lacking/Choices/Button_Tiao', function() handlers.lacking(1) end)
    TouchListener.OnChildClick(go, 'Lacking/Choices/Button_Tong', function() handlers.lacking(2) end)
    TouchListener.OnChildClick(go, 'Actions/Button_Peng', handlers.peng)
    TouchListener.OnChildClick(go, 'Actions/Button_Gang', handlers.gang)
    TouchListener.OnChildClick(go, 'Actions/Button_Hu', handlers.hu)
    TouchListener.OnChildClick(go, 'Actions/Button_Guo', handlers.guo)
    TouchListener.OnChildClick(go, 'Result/Button_ResultBack', handlers.back)
    TouchListener.OnChildClick(go, 'Result/Button_Again', handlers.again)
    -- A click that no button takes goes to the 3D table below.
    Util.AddClick(FindChild(go, 'TouchLayer'), handlers.touch)
end

function MJPanel.Unbind()
    panel = nil
    glow = nil
    tipHideAt = nil
end

function MJPanel.IsBound() return panel ~= nil end

-- info: name, coins, lacking (suit or nil), won.
function MJPanel.ShowSeat(view, info)
    local plate = Plates[view]
    SetText(panel, plate .. '/Label_Name', info.name)
    SetText(panel, plate .. '/Coins/Label_Coins', FormatCoins(info.coins))
    show(plate .. '/Lacking', info.lacking ~= nil)
    if info.lacking ~= nil then SetText(panel, plate .. '/Lacking/Label_Lacking', '缺' .. MJProtocol.SuitNames[info.lacking]) end
    show(plate .. '/Won', info.won == true)
end

-- The turn light on one seat (0: on none).
function MJPanel.SetTurn(view)
    for seat, plate in pairs(Plates) do show(plate .. '/Light', seat == view) end
end

function MJPanel.ShowWall(count)
    SetText(panel, 'TopBar/Label_Wall', '剩余 ' .. count .. ' 张')
end

function MJPanel.ShowLackingChoice(shown) show('Lacking', shown) end

-- Which claim buttons show: { peng = bool, gang = bool, hu = bool, guo = bool }; nil hides them all.
function MJPanel.ShowActions(which)
    which = which or {}
    show('Actions/Button_Peng', which.peng == true)
    show('Actions/Button_Gang', which.gang == true)
    show('Actions/Button_Hu', which.hu == true)
    show('Actions/Button_Guo', which.guo == true)
end

-- The hint that the player owes a discard: text, or nil to hide it.
function MJPanel.ShowTurnHint(text)
    show('TurnHint', text ~= nil)
    if text ~= nil then SetText(panel, 'TurnHint/Label_TurnHint', text) end
end

function MJPanel.ActionsShown()
    for _, name in ipairs(ActionButtons) do
        if FindChild(panel, 'Actions/' .. name).ActiveSelf then return true end
    end
    return false
end

function MJPanel.ShowTip(text)
    SetText(panel, 'Tip/Label_Tip', text)
    show('Tip', true)
    tipHideAt = Time.TimeSinceStart + TipSeconds
end

function MJPanel.SetAuto(on)
    SetText(panel, 'Button_Auto/Text', on and '取消托管' or '托管')
end

function MJPanel.ShowReconnect(shown, text)
    if text ~= nil then SetText(panel, 'Reconnect/Label_Reconnect', text) end
    show('Reconnect', shown)
end

function MJPanel.HideResult() show('Result', false) end

-- rows[view] = { name, fans, points, change, coins }; detail: one line under the title.
function MJPanel.ShowResult(title, detail, rows)
    SetText(panel, 'Result/Label_Title', title)
    SetText(panel, 'Result/Label_Detail', detail)
    for view, row in pairs(rows) do
        local path = Rows[view]
        SetText(panel, path .. '/Label_Name', row.name)
        SetText(panel, path .. '/Label_Fans', row.fans)
        SetText(panel, path .. '/Label_Points', row.points)
        local sign = row.change > 0 and '+' or (row.change < 0 and '-' or '')
        SetText(panel, path .. '/Label_Coins', sign .. FormatCoins(math.abs(row.change)))
    end
    show('Result', true)
end

function MJPanel.Update()
    if glow ~= nil then glow.Material:SetFloat('_UTime', Time.TimeSinceStart) end
    if panel ~= nil and tipHideAt ~= nil and Time.TimeSinceStart >= tipHideAt then
        tipHideAt = nil
        show('Tip', false)
    end
end

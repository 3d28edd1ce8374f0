-- What the 斗地主 table shows apart from the player's hand: the seat plates, the cards each seat played, the three
-- cards set aside, the multiplier, the tip line and the result panel.
LandlordView = {}
LandlordView.__index = LandlordView

-- Seats on screen: 0 the player (bottom), 1 the next in turn (right), 2 the one before (left).
local Names = { [1] = '电脑·阿福', [2] = '电脑·小翠' }
local Faces = { [1] = 37, [2] = 118 }
local PlayedSpacing = 28
local TipSeconds = 2.2

function LandlordView.New(panel)
    local view = setmetatable({ panel = panel, tipUntil = 0 }, LandlordView)
    view.playedTemplate = FindChild(panel, 'Templates/PlayedCard')
    for seat = 0, 2 do
        local plate = FindChild(panel, 'Seat_' .. seat)
        SetText(plate, 'Label_Name', seat == 0 and GlobalUserItem.nickname or Names[seat])
        local avatar = GetWidget(plate, 'Avatar', 'UITexture')
        if seat == 0 then
            GlobalUserItem.ShowAvatar(avatar, GlobalUserItem.userId, GlobalUserItem.faceId)
        else
            local heads = LuaHelper.GetHeadManager()
            if heads ~= nil then avatar.MainTexture = heads:GetDefaultHeadTexture(Faces[seat]) end
        end
    end
    return view
end

function LandlordView:Plate(seat) return FindChild(self.panel, 'Seat_' .. seat) end

-- A new deal: every seat a farmer-to-be with 17 cards, nothing played, the three cards face down.
function LandlordView:Deal(coins)
    for seat = 0, 2 do
        local plate = self:Plate(seat)
        SetText(plate, 'Label_Coins', FormatCoins(coins[seat]))
        SetText(plate, 'Label_Role', '')
        FindChild(plate, 'Mark'):SetActive(false)
        self:SetCardsLeft(seat, 17)
        self:ClearPlayed(seat)
    end
    for i = 0, 2 do GetWidget(self.panel, 'TopBar/Bottom/Card_' .. i, 'UISprite').SpriteName = 'card_back' end
    self:SetMultiplier(1)
    FindChild(self.panel, 'Result'):SetActive(false)
end

function LandlordView:SetCardsLeft(seat, count)
    if seat ~= 0 then SetText(self:Plate(seat), 'Cards/Label_Count', tostring(count)) end
end

function LandlordView:SetMultiplier(multiplier)
    SetText(self.panel, 'TopBar/Label_Multiple', '倍数 ×' .. multiplier)
end

function LandlordView:SetStatus(text)
    SetText(self.panel, 'Label_Status', text)
end

-- Lights the plate of the seat whose turn it is (none for -1).
function LandlordView:SetTurn(seat)
    for s = 0, 2 do FindChild(self:Plate(s), 'Turn'):SetActive(s == seat) end
end

-- The landlord is known: the three cards turn face up and every plate shows its side.
function LandlordView:Landlord(landlord, bottom)
    for i = 0, 2 do GetWidget(self.panel, 'TopBar/Bottom/Card_' .. i, 'UISprite').SpriteName = 'card_' .. bottom[i + 1] end
    for seat = 0, 2 do
        local plate = self:Plate(seat)
        FindChild(plate, 'Mark'):SetActive(seat == landlord)
        SetText(plate, 'Label_Role', seat == landlord and '地主' or '农民')
        self:ClearPlayed(seat)
    end
    self:SetCardsLeft(landlord, 20)
end

function LandlordView:ClearPlayed(seat)
    local area = FindChild(self.panel, 'Played_' .. seat)
    Util.ClearChild(FindChild(area, 'Cards').Transform)
    FindChild(area, 'Label_Say'):SetActive(false)
end

-- Words in a seat's place on the table: 叫地主, 不抢, 不出 ...
function LandlordView:Say(seat, text)
    self:ClearPlayed(seat)
    local say = FindChild(self.panel, 'Played_' .. seat .. '/Label_Say')
    say:SetActive(true)
    GetWidget(say, '', 'Label').Text = text
end

-- The cards a seat played, strongest first, fanned in its place.
function LandlordView:ShowPlayed(seat, cards)
    self:ClearPlayed(seat)
    local sorted = {}
    for _, card in ipairs(cards) do sorted[#sorted + 1] = card end
    table.sort(sorted, function(a, b) return a > b end)
    local parent = FindChild(self.panel, 'Played_' .. seat .. '/Cards')
    local left = -(#sorted - 1) * PlayedSpacing / 2
    for i, card in ipairs(sorted) do
        local object = EngineObject.Instantiate(self.playedTemplate, parent.Transform, false)
        object.Name = 'Card_' .. card
        object.Transform.LocalPosition = Vector3(left + (i - 1) * PlayedSpacing, 0, 0)
        local widget = GetWidget(object, '', 'UISprite')
        widget.SpriteName = 'card_' .. card
        widget.Depth = 14 + i
        object:SetActive(true)
    end
end

function LandlordView:Tip(text)
    FindChild(self.panel, 'Tip'):SetActive(true)
    SetText(self.panel, 'Tip/Label_Tip', text)
    self.tipUntil = Time.TimeSinceStart + TipSeconds
end

function LandlordView:Update()
    if self.tipUntil > 0 and Time.TimeSinceStart >= self.tipUntil then
        self.tipUntil = 0
        FindChild(self.panel, 'Tip'):SetActive(false)
    end
end

local function signed(n)
    if n > 0 then return '+' .. FormatCoins(n) end
    if n < 0 then return '-' .. FormatCoins(-n) end
    return '0'
end

-- The result panel: who won, a spring, each seat's side, coins won or lost and held now, and how the stake grew.
function LandlordView:Result(result)
    local box = FindChild(self.panel, 'Result')
    local won = (result.winner == result.landlord) == (result.landlord == 0)
    SetText(box, 'Label_Title', won and '胜 利' or '失 败')
    GetWidget(box, 'Label_Title', 'Label').Color = won and Color(242, 210, 122, 255) or Color(159, 176, 214, 255)
    local spring = result.spring == 1 and '春天！地主一手未让' or (result.spring == 2 and '反春！农民打出了春天' or '')
    SetText(box, 'Label_Spring', spring)
    for seat = 0, 2 do
        local row = FindChild(box, 'Row_' .. seat)
        SetText(row, 'Label_Name', seat == 0 and GlobalUserItem.nickname or Names[seat])
        SetText(row, 'Label_Role', seat == result.landlord and '地主' or '农民')
        SetText(row, 'Label_Score', signed(result.changes[seat]))
        GetWidget(row, 'Label_Score', 'Label').Color = result.changes[seat] >= 0 and Color(242, 210, 122, 255) or Color(120, 200, 255, 255)
        SetText(row, 'Label_Coins', FormatCoins(result.coins[seat]))
        SetText(self:Plate(seat), 'Label_Coins', FormatCoins(result.coins[seat]))
    end
    local parts = { '底分 100' }
    if result.robs > 0 then parts[#parts + 1] = '抢地主 ×' .. (1 << result.robs) end
    if result.bombs > 0 then parts[#parts + 1] = '炸弹 ×' .. (1 << result.bombs) end
    if result.spring ~= 0 then parts[#parts + 1] = (result.spring == 1 and '春天' or '反春') .. ' ×2' end
    SetText(box, 'Label_Detail', table.concat(parts, ' · ') .. '  =  ' .. result.multiplier .. ' 倍')
    self:SetMultiplier(result.multiplier)
    self:SetTurn(-1)
    box:SetActive(true)
end

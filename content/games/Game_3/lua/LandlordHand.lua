-- The player's hand: a fanned row of cards (the panel's Templates/Hand, a row with DDZCardSelectAction) that the
-- player taps or sweeps to raise the cards to play. A row keeps the resting places its cards had when it started,
-- so each change of the hand lays out a fresh copy of the row.
LandlordHand = {}
LandlordHand.__index = LandlordHand

local Spacing = 40
local MostCards = 20
-- A raised card stands this far above its resting place.
local Raise = 25

-- Strongest first: jokers, 2s, aces ... 3s; within a rank by suit.
local function byStrength(a, b) return a > b end

function LandlordHand.New(panel)
    return setmetatable({ template = FindChild(panel, 'Templates/Hand'), area = FindChild(panel, 'HandArea'), cards = {}, row = nil }, LandlordHand)
end

-- Lays out the cards (numbers 0 to 53), all lowered, as a new row.
function LandlordHand:Show(cards)
    if self.row ~= nil then EngineObject.Destroy(self.row) end
    self.cards = {}
    for _, card in ipairs(cards) do self.cards[#self.cards + 1] = card end
    table.sort(self.cards, byStrength)
    local row = EngineObject.Instantiate(self.template, self.area.Transform, false)
    row.Name = 'Hand'
    local left = -(#self.cards - 1) * Spacing / 2
    for i = 1, MostCards do
        local object = FindChild(row, 'Card' .. (i - 1))
        local card = self.cards[i]
        object:SetActive(card ~= nil)
        if card ~= nil then
            object.Transform.LocalPosition = Vector3(left + (i - 1) * Spacing, 0, 0)
            GetWidget(object, '', 'UISprite').SpriteName = 'card_' .. card
        end
    end
    row:SetActive(true)
    self.row = row
end

function LandlordHand:Count() return #self.cards end

local function isUp(object) return object.Transform.LocalPosition.Y > Raise / 2 end

-- The raised cards, as card numbers.
function LandlordHand:Selected()
    local chosen = {}
    if self.row == nil then return chosen end
    for i, card in ipairs(self.cards) do
        if isUp(FindChild(self.row, 'Card' .. (i - 1))) then chosen[#chosen + 1] = card end
    end
    return chosen
end

-- Raises exactly the given cards (a list of card numbers) and lowers the others, as taps on them would.
function LandlordHand:Raise(cards)
    local wanted = {}
    for _, card in ipairs(cards) do wanted[card] = true end
    for i, card in ipairs(self.cards) do
        local object = FindChild(self.row, 'Card' .. (i - 1))
        if isUp(object) ~= (wanted[card] == true) then Util.SendMessage(object, 'SetCardUpDown') end
    end
end

-- Takes the played cards out of the hand.
function LandlordHand:Remove(cards)
    local gone = {}
    for _, card in ipairs(cards) do gone[card] = true end
    local left = {}
    for _, card in ipairs(self.cards) do
        if not gone[card] then left[#left + 1] = card end
    end
    self:Show(left)
end

function LandlordHand:Clear()
    if self.row ~= nil then EngineObject.Destroy(self.row) end
    self.row = nil
    self.cards = {}
end


-- The 3D table: tile objects for every tile the player sees, the concealed hands standing at each seat, and
-- MJHandManager laying and animating discards, melds and wins. Seats here are view seats (Self 1, Right 2,
-- Left 3, opposite 4). A tile object is a copy of the table's "TestMJ" tile showing its face.
MJTable3D = {}

local Views = { 1, 2, 3, 4 }

-- Each seat's concealed hand stands along the local x axis of its hand row, a node of the table turned to face
-- that seat.
local HandRows = { [1] = 'HandRows/SelfHandRow', [2] = 'HandRows/RightHandRow', [3] = 'HandRows/LeftHandRow', [4] = 'HandRows/DmHandRow' }
local HandStart = 0
local TileStep = 2
local DrawnGap = 0.8
-- Other seats' tiles stand upright; the player's lean back to face the camera above the near side.
local Standing = Vector3(-90, 0, 0)
local FacingPlayer = Vector3(-50, 0, 0)
-- A hand row stands at the height of a standing tile's centre; a tile lying flat has its centre on the table (y 0).
local StandingHeight = 0
local LyingHeight = -0.75
local Flat = Vector3(0, 0, 0)
local FaceDown = Vector3(0, 0, 180)

-- The discard slot of a seat's n-th discard (0 on), and the turn its tiles lie at, as MJHandManager lays them.
local DiscardRowDepth = { 7.8, 10.6, 13.4 }
local DiscardYaw = { [1] = 0, [2] = 270, [3] = 90, [4] = 180 }
local DiscardMethods = { [1] = 'SelfUserOutMj', [2] = 'RightUserOutMj', [3] = 'LeftUserOutMj', [4] = 'DmUserOutMj' }
local MeldParents = { [1] = 'MyLanPaiParent', [2] = 'RightLanPaiParent', [3] = 'LeftLanPaiParent', [4] = 'DmLanPaiParent' }
local MeldCursors = { [1] = 'MyLanPaiLength', [2] = 'RightLanPaiLength', [3] = 'LeftLanPaiLength', [4] = 'DmLanPaiLength' }
local DiscardParents = { [1] = 'selfOutMjParent', [2] = 'rightOutMjParent', [3] = 'leftOutMjParent', [4] = 'dmOutMjParent' }

local function discardSlot(view, n)
    local row = math.min(n // 6, 2)
    local along = 2 * (n - 6 * row)
    local depth = DiscardRowDepth[row + 1]
    if view == 1 then return Vector3(-5 + along, 0, -depth) end
    if view == 2 then return Vector3(depth, 0, -5 + along) end
    if view == 4 then return Vector3(5 - along, 0, depth) end
    return Vector3(-depth, 0, 4.7 - along)
end

local table3d = nil
local manager = nil
local camera = nil
local hands = {}
local discards = {}
local melds = {}
local roots = {}
local tiles = {}
-- MJHandManager keeps one discard, one meld and one self-drawn tile in flight; a new one first lays the last down.
local inFlight = {}

local function mgr() return manager end

local function finish(kind)
    if not inFlight[kind] then return end
    inFlight[kind] = false
    if kind == 'discard' then manager:OutMjXieZai()
    elseif kind == 'meld' then
        manager:LanPaiGuaZai()
        manager:LanPaiXieZai()
    else manager:ZMXieZai() end
end

local function settle(kind)
    finish(kind)
    inFlight[kind] = true
end

function MJTable3D.Attach(tableObject)
    table3d = tableObject
    manager = MJHandManager.Instance
    camera = Util.GetComponent(FindChild(tableObject, 'Camera3D'), 'Camera')
    for _, view in ipairs(Views) do
        roots[view] = FindChild(manager.SceneObject, HandRows[view])
        manager:InitUserHand(view, false)
    end
end

function MJTable3D.Detach()
    if manager ~= nil then
        for _, view in ipairs(Views) do manager:DestroyUserHand(view) end
    end
    table3d, manager, camera = nil, nil, nil
    hands, discards, melds, roots, tiles = {}, {}, {}, {}, {}
end

-- A new tile object showing tile id (255: its back).
local function newTile(id)
    local tile = EngineObject.Instantiate(manager.TestMJ, table3d.Transform, false)
    tile.Name = 'MJ_' .. id
    tile:SetActive(true)
    MJTiles.ShowFace(tile, id)
    tiles[tile.InstanceId] = { object = tile, id = id }
    return tile
end

local function idOf(tile) return tiles[tile.InstanceId].id end

MJTable3D.IdOf = idOf

local function setId(tile, id)
    tiles[tile.InstanceId].id = id
    tile.Name = 'MJ_' .. id
    MJTiles.ShowFace(tile, id)
end

local function destroy(tile)
    tiles[tile.InstanceId] = nil
    EngineObject.Destroy(tile)
end

-- Everything off the table, counters and cursors back to the start.
function MJTable3D.Clear()
    for _, entry in pairs(tiles) do EngineObject.Destroy(entry.object) end
    tiles = {}
    inFlight = {}
    for _, view in ipairs(Views) do
        hands[view], discards[view], melds[view] = {}, {}, {}
    end
    manager:resetGameVariables()
end

-- Stands a seat's hand along its row: sorted for the player (lacking suit last), the newest tile a little apart.
function MJTable3D.LayHand(view, lackingSuit, drawnApart)
    local hand = hands[view]
    if view == 1 then
        table.sort(hand, function(a, b)
            local ia, ib = idOf(a), idOf(b)
            local la, lb = MJProtocol.SuitOf(ia) == lackingSuit, MJProtocol.SuitOf(ib) == lackingSuit
            if la ~= lb then return lb end
            if ia ~= ib then return ia < ib end
            return a.InstanceId < b.InstanceId
        end)
    end
    for i, tile in ipairs(hand) do
        local x = HandStart + TileStep * (i - 1)
        if drawnApart ~= nil and tile == drawnApart then x = x + DrawnGap end
        tile.Transform:SetParent(roots[view].Transform, false)
        tile.Transform.LocalEulerAngles = view == 1 and FacingPlayer or Standing
        tile.Transform.LocalPosition = Vector3(x, StandingHeight, 0)
    end
end

function MJTable3D.HandOf(view) return hands[view] end

-- The player's hand tile that was clicked, or nil.
function MJTable3D.TouchedHandTile()
    if camera == nil then return nil end
    local hit = Util.getTouchCollideObj(camera)
    while hit ~= nil do
        local entry = tiles[hit.InstanceId]
        if entry ~= nil then
            for _, tile in ipairs(hands[1]) do
                if tile == entry.object then return tile, entry.id end
            end
            return nil
        end
        local parent = hit.Transform.Parent
        hit = parent and parent.SceneObject
    end
    return nil
end

-- Lifts a hand tile of the player a little, or puts it back.
function MJTable3D.Lift(tile, lifted)
    local p = tile.Transform.LocalPosition
    tile.Transform.LocalPosition = Vector3(p.X, StandingHeight + (lifted and 0.8 or 0), p.Z)
end

function MJTable3D.Draw(view, id, lackingSuit)
    local tile = newTile(view == 1 and id or MJProtocol.Hidden)
    table.insert(hands[view], tile)
    MJTable3D.LayHand(view, lackingSuit, tile)
    return tile
end

-- Takes a tile of id out of a seat's hand: the player's own tile, or any of another seat's, turned to show id.
local function takeFromHand(view, id)
    local hand = hands[view]
    for i = #hand, 1, -1 do
        if view ~= 1 or idOf(hand[i]) == id then
            local tile = table.remove(hand, i)
            if idOf(tile) ~= id then setId(tile, id) end
            return tile
        end
    end
    error('seat ' .. view .. ' holds no tile ' .. id)
end

function MJTable3D.Discard(view, id, lackingSuit)
    local tile = takeFromHand(view, id)
    table.insert(discards[view], tile)
    settle('discard')
    local m = mgr()
    m[DiscardMethods[view]](m, tile)
    MJTable3D.LayHand(view, lackingSuit)
end

local function list(...)
    local t = {}
    for i, tile in ipairs({ ... }) do t[i] = tile end
    return t
end

local function takeDiscard(view)
    finish('discard')
    local tile = table.remove(discards[view])
    mgr():subOutMjCount(view)
    return tile
end

-- A pung or kong laid by a seat: kind as the protocol names it, from the discarder's view seat.
function MJTable3D.Meld(view, kind, id, fromView, lackingSuit, animate)
    local K = MJProtocol.MeldKind
    local m = mgr()
    if animate then settle('meld') end
    if kind == K.AddedKong then
        local set = melds[view][id]
        local fourth = takeFromHand(view, id)
        table.insert(set, fourth)
        if animate then m:showJianGang(view, set, 4, fromView) else m:RecoverJianGang(view, set, 4, fromView) end
    else
        local set = {}
        local fromHand = kind == K.Pung and 2 or (kind == K.ExposedKong and 3 or 4)
        for i = 1, fromHand do set[i] = takeFromHand(view, id) end
        if kind == K.Pung or kind == K.ExposedKong then table.insert(set, 2, takeDiscard(fromView)) end
        melds[view][id] = set
        if kind == K.Pung then
            if animate then m:showPeng(view, set, 3, fromView) else m:RecoverPeng(view, set, 3, fromView) end
        else
            local faceDown = kind == K.ConcealedKong
            if animate then m:showGang(view, set, 4, faceDown, fromView) else m:RecoverGang(view, set, 4, faceDown, fromView) end
        end
    end
    MJTable3D.LayHand(view, lackingSuit)
end

-- A win: the winning tile laid beside the melds, the hand shown and pushed down.
function MJTable3D.Win(view, event, fromView)
    local hand = hands[view]
    local winTile = nil
    if event.selfDrawn then
        winTile = takeFromHand(view, event.tile)
    elseif event.took then
        winTile = takeDiscard(fromView)
    end
    -- The hand shows its faces: the server sends the tiles the winner holds, the winning one included.
    local shown = {}
    for _, id in ipairs(event.hand) do shown[#shown + 1] = id end
    if winTile ~= nil then
        for i, id in ipairs(shown) do
            if id == event.tile then table.remove(shown, i) break end
        end
    end
    table.sort(shown)
    for i, tile in ipairs(hand) do setId(tile, shown[i]) end
    local m = mgr()
    if winTile ~= nil then
        settle('zimo')
        m:showZiMoZaPai(view, list(winTile), 1)
    end
    if #hand > 0 then m:showHupai(view, hand, #hand, false) end
end

-- A winner's hand as it lies after the push-down, without animation.
local function layWon(view, winId)
    local hand = hands[view]
    for i, tile in ipairs(hand) do
        tile.Transform:SetParent(roots[view].Transform, false)
        tile.Transform.LocalEulerAngles = Flat
        tile.Transform.LocalPosition = Vector3(HandStart + TileStep * (i - 1), LyingHeight, 0)
    end
    -- The winning tile lies at the meld cursor, as the self-drawn tile's placement lays it.
    if winId ~= MJProtocol.Hidden then
        local tile = newTile(winId)
        local m = mgr()
        tile.Transform:SetParent(m[MeldParents[view]], false)
        tile.Transform.LocalEulerAngles = Flat
        tile.Transform.LocalPosition = Vector3(m[MeldCursors[view]], 0, 0)
        m[MeldCursors[view]] = m[MeldCursors[view]] - TileStep
    end
end

-- The table as it stands, laid without animation: discards in their slots, melds by the recovery operations,
-- hands standing (a winner's lying face up).
function MJTable3D.Rebuild(state, viewOf)
    MJTable3D.Clear()
    local m = mgr()
    for seat = 0, 3 do
        local s = state.seats[seat]
        local view = viewOf(seat)
        for i, id in ipairs(s.discards) do
            local tile = newTile(id)
            tile.Transform:SetParent(m[DiscardParents[view]], true)
            tile.Transform.Position = discardSlot(view, i - 1)
            tile.Transform.LocalEulerAngles = Vector3(0, DiscardYaw[view], 0)
            discards[view][i] = tile
        end
        m:setOutMjCount(view, #s.discards)
        for _, meld in ipairs(s.melds) do
            local set = {}
            local count = meld.kind == MJProtocol.MeldKind.Pung and 3 or 4
            for i = 1, count do set[i] = newTile(meld.tile) end
            melds[view][meld.tile] = set
            local K = MJProtocol.MeldKind
            if meld.kind == K.Pung then m:RecoverPeng(view, set, 3, viewOf(meld.from))
            elseif meld.kind == K.AddedKong then m:RecoverJianGang(view, set, 4, viewOf(meld.from))
            else m:RecoverGang(view, set, 4, meld.kind == K.ConcealedKong, viewOf(meld.from)) end
        end
        local known = seat == state.mySeat or s.won
        for i = 1, s.handCount do
            hands[view][i] = newTile(known and s.hand[i] or MJProtocol.Hidden)
        end
        if s.won then
            local winId = s.winTile
            for i, tile in ipairs(hands[view]) do
                if idOf(tile) == winId then
                    table.remove(hands[view], i)
                    destroy(tile)
                    break
                end
            end
            layWon(view, winId)
        else
            MJTable3D.LayHand(view, s.lacking)
        end
    end
end

-- What the test panel and the checks read: the tile ids of each seat's hand, discards and melds.
function MJTable3D.Snapshot()
    local snap = {}
    for _, view in ipairs(Views) do
        local hand, out = {}, {}
        for i, tile in ipairs(hands[view] or {}) do hand[i] = idOf(tile) end
        for i, tile in ipairs(discards[view] or {}) do out[i] = idOf(tile) end
        snap[view] = { hand = hand, discards = out }
    end
    return snap
end

function MJTable3D.DiceThrow(view)
    mgr():PlayDiceAnimation(view, math.random(1, 6), math.random(1, 6))
end

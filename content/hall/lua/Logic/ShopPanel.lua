-- The coin shop: buys coins with WeChat Pay or Alipay through PayManager; the platform credits a paid order and the
-- balance is read back from its wallet.
ShopPanel = {}

local cjson = require 'cjson'
local Products = {
    { id = 1, coins = 6000, price = '6.00' },
    { id = 2, coins = 30000, price = '30.00' },
    { id = 3, coins = 68000, price = '68.00' },
}
-- How long a payment is waited for, in seconds, and how often the wallet is asked meanwhile.
local PaymentWait = 60
local PollEvery = 1
local panel = nil
local polling = 0

local function showCoins()
    local text = FormatCoins(GlobalUserItem.coins)
    if panel ~= nil then SetText(panel, 'Card/Label_Balance', '当前金币：' .. text) end
    HallPanel.ShowCoins()
end

local function status(text)
    if panel ~= nil then SetText(panel, 'Card/Label_Status', text) end
end

-- The player's coins as the platform's wallet has them; nil when it does not answer.
local function walletCoins()
    local request = WebRequest.Get(AppConst.HTTP_URL .. '/WS/DemoWallet.ashx?userid=' .. GlobalUserItem.userId)
    coroutine.www(request)
    if request.Error ~= nil then
        Util.LogWarning('wallet: ' .. request.Error)
        return nil
    end
    local ok, answer = pcall(cjson.decode, request.Text)
    if ok and type(answer) == 'table' and tonumber(answer.coins) ~= nil then return tonumber(answer.coins) end
    return nil
end

-- Reads the balance from the platform and shows it in the hall (and the shop when open).
function ShopPanel.RefreshCoins()
    if not GlobalUserItem.IsSignedIn() then return end
    coroutine.start(function()
        local coins = walletCoins()
        if coins ~= nil then
            GlobalUserItem.coins = coins
            showCoins()
        end
    end)
end

-- Waits for the platform to credit the order: the balance rises, or the wait ends quietly.
local function awaitCredit(before, product)
    polling = polling + 1
    local mine = polling
    coroutine.start(function()
        local waited = 0
        while waited < PaymentWait and mine == polling do
            coroutine.wait(PollEvery)
            waited = waited + PollEvery
            local coins = walletCoins()
            if coins ~= nil and coins > before then
                GlobalUserItem.coins = coins
                showCoins()
                status('购买成功：' .. FormatCoins(product.coins) .. ' 金币已到账')
                return
            end
        end
        if mine == polling then status('支付未完成') end
    end)
end

local function buy(product, wechat)
    local pay = LuaHelper.GetPayManager()
    local user = GlobalUserItem.userId
    status('正在创建订单…')
    if wechat then
        pay:Pay(user, product.id, LuaHelper.GetUserInfoManager().sdkInfo_openid, 1, 2, 0)
    else
        pay:Pay('', user, product.id, '', '', '', FormatCoins(product.coins) .. ' 金币', '星河棋牌 金币', product.price, '', 1, 2, 0)
    end
    awaitCredit(GlobalUserItem.coins, product)
end

function ShopPanel.Open()
    LuaHelper.GetPanelManager():CreatePanel('Shop', false, true, nil, nil, '')
end

function ShopPanel.Awake(go)
    panel = go
    BlurBackdrop.Behind(go)
    showCoins()
    ShopPanel.RefreshCoins()
    TouchListener.OnChildClick(go, 'Card/Button_Close', ShopPanel.Close)
    for _, product in ipairs(Products) do
        local card = 'Card/Product_' .. product.id
        TouchListener.OnChildClick(go, card .. '/Button_WeChat', function() buy(product, true) end)
        TouchListener.OnChildClick(go, card .. '/Button_AliPay', function() buy(product, false) end)
    end
end

-- Closes the shop; false when it was not open.
function ShopPanel.Close()
    if panel == nil then return false end
    LuaHelper.GetPanelManager():ClosePanel('Shop')
    return true
end

function ShopPanel.OnDestroy(go)
    panel = nil
end

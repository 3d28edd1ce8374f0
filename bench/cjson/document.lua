-- cjson.encode and cjson.decode of a 1 MB document: records of a card room (ids, names, floats, flags,
-- hands, nested settings, text with escapes). Run by bench/cjson.sh under lua5.4 with Debian's lua-cjson
-- and under zendrel-lua; prints one line per case.
local cjson = require "cjson"

local rounds = tonumber(arg and arg[1]) or 10

local suits = { "hearts", "spades", "clubs", "diamonds" }
local players, size, n = {}, 0, 0
while size < 1024 * 1024 do
  n = n + 1
  local hand = {}
  for i = 1, 13 do hand[i] = (n * 7 + i * 13) % 52 end
  local player = {
    id = n,
    name = "player" .. n,
    score = (n * 37 % 100000) / 8,
    active = n % 3 ~= 0,
    hand = hand,
    seat = { table = n % 200, position = n % 4 + 1, suit = suits[n % 4 + 1] },
    note = "line one\nline \"two\" \\ tab\t" .. n,
    last = n % 5 == 0 and cjson.null or n * 1000,
  }
  players[n] = player
  size = size + #cjson.encode(player) + 1
end
local document = { room = "hall", version = 3, players = players }
local text = cjson.encode(document)

local function best(f)
  local t = math.huge
  for _ = 1, rounds do
    local t0 = os.clock()
    f()
    t = math.min(t, os.clock() - t0)
  end
  return t
end

local decoded = cjson.decode(text)
assert(#decoded.players == n and decoded.players[n].name == "player" .. n)
local mb = #text / (1024 * 1024)
print(string.format("%-10s %8.2f ms per MB", "encode", best(function() cjson.encode(document) end) * 1000 / mb))
print(string.format("%-10s %8.2f ms per MB", "decode", best(function() cjson.decode(text) end) * 1000 / mb))

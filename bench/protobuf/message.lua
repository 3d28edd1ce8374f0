-- A message of 10,000 elements: pb.encode and pb.decode where pb is there (zendrel-lua), and cjson.encode and
-- cjson.decode of the same table as the C anchor (lua5.4 with Debian's lua-cjson). Run by bench/protobuf.sh;
-- prints one line per case: the name and the best time of ROUNDS in milliseconds (CPU time, os.clock).
local rounds = tonumber(arg and arg[1]) or 10
local count = 10000

local kinds = { "COMMON", "RARE", "EPIC" }
local items = {}
for i = 1, count do
  items[i] = {
    id = i,
    name = "item" .. i,
    score = i * 0.25,
    active = i % 3 == 0,
    tags = { i % 7, i % 11, i % 13 },
    kind = kinds[i % 3 + 1],
    owner = { id = i * 31, name = "player" .. (i % 997) },
  }
end
local catalog = { title = "catalog", items = items }

local function best(f)
  local fastest = math.huge
  for _ = 1, rounds do
    local start = os.clock()
    f()
    fastest = math.min(fastest, os.clock() - start)
  end
  return fastest * 1000
end

local function report(name, ms) print(string.format("%s %.2f", name, ms)) end

local has_pb, pb = pcall(require, "pb")
if has_pb then
  -- The schema as a FileDescriptorSet, written out by hand (no compiler needed).
  local function varint(n)
    local s = ""
    repeat
      local b = n % 128
      n = n // 128
      s = s .. string.char(n > 0 and b + 128 or b)
    until n == 0
    return s
  end
  local function bytes(field, s) return varint(field * 8 + 2) .. varint(#s) .. s end
  local function number(field, n) return varint(field * 8) .. varint(n) end
  local function field(name, num, type, label, type_name)
    return bytes(2, bytes(1, name) .. number(3, num) .. number(4, label or 1) .. number(5, type)
      .. (type_name and bytes(6, type_name) or ""))
  end
  local item = bytes(1, "Item") .. field("id", 1, 5) .. field("name", 2, 9) .. field("score", 3, 1)
    .. field("active", 4, 8) .. field("tags", 5, 5, 3) .. field("kind", 6, 14, 1, ".bench.Kind")
    .. field("owner", 7, 11, 1, ".bench.Owner")
  local owner = bytes(1, "Owner") .. field("id", 1, 3) .. field("name", 2, 9)
  local list = bytes(1, "Catalog") .. field("title", 1, 9) .. field("items", 2, 11, 3, ".bench.Item")
  local kind = bytes(1, "Kind") .. bytes(2, bytes(1, "COMMON") .. number(2, 0))
    .. bytes(2, bytes(1, "RARE") .. number(2, 1)) .. bytes(2, bytes(1, "EPIC") .. number(2, 2))
  local file = bytes(1, "bench.proto") .. bytes(2, "bench") .. bytes(4, item) .. bytes(4, owner)
    .. bytes(4, list) .. bytes(5, kind) .. bytes(12, "proto3")
  assert(pb.load(bytes(1, file)))

  local data = pb.encode("bench.Catalog", catalog)
  local back = pb.decode("bench.Catalog", data)
  assert(#back.items == count and back.items[count].owner.name == items[count].owner.name
    and back.items[7].kind == "RARE" and back.items[3].tags[2] == 3, "pb: wrong round trip")
  report("pb.encode", best(function() pb.encode("bench.Catalog", catalog) end))
  report("pb.decode", best(function() pb.decode("bench.Catalog", data) end))
  report("pb.bytes", #data / 1)
end

local has_cjson, cjson = pcall(require, "cjson")
if has_cjson then
  local text = cjson.encode(catalog)
  assert(#cjson.decode(text).items == count, "cjson: wrong round trip")
  report("cjson.encode", best(function() cjson.encode(catalog) end))
  report("cjson.decode", best(function() cjson.decode(text) end))
  report("cjson.bytes", #text / 1)
end

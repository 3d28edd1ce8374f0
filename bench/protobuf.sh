#!/usr/bin/env bash
# pb.encode and pb.decode of a 10,000-element message under zendrel-lua, beside cjson.encode and cjson.decode of
# the same table under lua5.4 with Debian's lua-cjson (C), in one run. Debian packages no lua-protobuf, so the C
# anchor is the JSON library walking the same table. Needs: apt-get install lua5.4 lua-cjson.
# Usage: bench/protobuf.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-10}"
command -v lua5.4 >/dev/null || { echo "lua5.4 missing: apt-get install lua5.4 lua-cjson" >&2; exit 1; }
dotnet build -c Release -nologo -v q src/Zendrel.Lua.Cli >/dev/null
runner=src/Zendrel.Lua.Cli/bin/Release/net10.0/zendrel-lua.dll
# Both sides run in turns, three times, and keep their best figures: a busy machine slows one turn, not all.
ref="" ours=""
for _ in 1 2 3; do
  ref+="$(lua5.4 bench/protobuf/message.lua "$rounds")"$'\n'
  ours+="$(dotnet "$runner" bench/protobuf/message.lua "$rounds" | grep '^pb\.')"$'\n'
done
get() { awk -v k="$2" '$1 == k && (m == "" || $2 < m) { m = $2 } END { print m }' <<<"$1"; }
printf '%-8s %18s %18s %7s\n' case "lua-cjson (C)" "zendrel pb" ratio
for op in encode decode; do
  c="$(get "$ref" "cjson.$op")"
  p="$(get "$ours" "pb.$op")"
  awk -v op="$op" -v c="$c" -v p="$p" 'BEGIN { printf "%-8s %15.2f ms %15.2f ms %6.2fx\n", op, c, p, p / c }'
done
printf 'bytes: %s as JSON, %s as protobuf\n' "$(get "$ref" cjson.bytes | cut -d. -f1)" "$(get "$ours" pb.bytes | cut -d. -f1)"

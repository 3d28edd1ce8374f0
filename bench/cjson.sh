#!/usr/bin/env bash
# cjson.encode and cjson.decode of a 1 MB document: Debian's lua-cjson under lua5.4 and the project's cjson under
# zendrel-lua, in one run. Needs: apt-get install lua5.4 lua-cjson. Usage: bench/cjson.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-10}"
command -v lua5.4 >/dev/null || { echo "lua5.4 missing: apt-get install lua5.4 lua-cjson" >&2; exit 1; }
dotnet build -c Release -nologo -v q src/Zendrel.Lua.Cli >/dev/null
runner=src/Zendrel.Lua.Cli/bin/Release/net10.0/zendrel-lua.dll
ref="$(lua5.4 bench/cjson/document.lua "$rounds")"
ours="$(dotnet "$runner" bench/cjson/document.lua "$rounds")"
printf '%-10s %16s %16s %7s\n' case "lua-cjson (C)" "zendrel cjson" ratio
paste <(echo "$ref") <(echo "$ours") | awk '{ printf "%-10s %13.2f ms %13.2f ms %6.2fx\n", $1, $2, $7, $7 / $2 }'

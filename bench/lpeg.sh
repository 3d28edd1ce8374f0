#!/usr/bin/env bash
# LPeg over a 1 MB text: Debian's lua-lpeg under lua5.4 and the project's lpeg under zendrel-lua, in one run.
# Needs: apt-get install lua5.4 lua-lpeg. Usage: bench/lpeg.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-10}"
command -v lua5.4 >/dev/null || { echo "lua5.4 missing: apt-get install lua5.4 lua-lpeg" >&2; exit 1; }
dotnet build -c Release -nologo -v q src/Zendrel.Lua.Cli >/dev/null
runner=src/Zendrel.Lua.Cli/bin/Release/net10.0/zendrel-lua.dll
ref="$(lua5.4 bench/lpeg/grammar.lua "$rounds")"
ours="$(dotnet "$runner" bench/lpeg/grammar.lua "$rounds")"
printf '%-10s %14s %14s %7s\n' case "lua-lpeg (C)" "zendrel lpeg" ratio
paste <(echo "$ref") <(echo "$ours") | awk '{ printf "%-10s %11.2f ms %11.2f ms %6.2fx\n", $1, $2, $7, $7 / $2 }'

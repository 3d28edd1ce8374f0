#!/usr/bin/env bash
# A Lua benchmark run twice in one go: under lua5.4 with Debian's C library and under zendrel-lua (Release).
# The script prints one "case N ms per MB" line per case. Usage: bench/side-by-side.sh SCRIPT PACKAGE MODULE [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
script="$1" package="$2" module="$3" rounds="${4:-10}"
command -v lua5.4 >/dev/null || { echo "lua5.4 missing: apt-get install lua5.4 $package" >&2; exit 1; }
dotnet build -c Release -nologo -v q src/Zendrel.Lua.Cli >/dev/null
runner=src/Zendrel.Lua.Cli/bin/Release/net10.0/zendrel-lua.dll
ref="$(lua5.4 "$script" "$rounds")"
ours="$(dotnet "$runner" "$script" "$rounds")"
printf '%-10s %16s %16s %7s\n' case "$package (C)" "zendrel $module" ratio
paste <(echo "$ref") <(echo "$ours") | awk '{ printf "%-10s %13.2f ms %13.2f ms %6.2fx\n", $1, $2, $7, $7 / $2 }'

#!/usr/bin/env bash
# cjson.encode and cjson.decode of a 1 MB document: Debian's lua-cjson under lua5.4 and the project's cjson under
# zendrel-lua, in one run. Needs: apt-get install lua5.4 lua-cjson. Usage: bench/cjson.sh [ROUNDS]
exec "$(dirname "$0")/side-by-side.sh" bench/cjson/document.lua lua-cjson cjson "${1:-10}"

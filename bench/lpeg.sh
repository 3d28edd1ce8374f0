#!/usr/bin/env bash
# LPeg over a 1 MB text: Debian's lua-lpeg under lua5.4 and the project's lpeg under zendrel-lua, in one run.
# Needs: apt-get install lua5.4 lua-lpeg. Usage: bench/lpeg.sh [ROUNDS]
exec "$(dirname "$0")/side-by-side.sh" bench/lpeg/grammar.lua lua-lpeg lpeg "${1:-10}"

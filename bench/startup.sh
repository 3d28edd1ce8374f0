#!/usr/bin/env bash
# The player's start-up: time from process start to the hall drawn, and peak memory (max resident set size),
# median of RUNS runs for each of three starts:
#   cold incl. packing  an empty data folder: the content is packed, then everything downloaded
#   cold download       a data folder holding only the packed content cache: everything downloaded
#   warm                the data folder of an earlier run: nothing to download
# Beside them, in the same run, the floor: bench/BareWindow, a program on the same window library that opens a
# 1280x720 window and draws (time to its first frame, peak memory, over as many frames), and the ratios to it.
# In a window on $DISPLAY, else under xvfb-run when it exists, else headless (no bare window then). With
# --published, the player and the bare window measured are the published ones (dotnet publish -r linux-x64: native,
# compiled ahead of time), and their sizes on disk are printed; beside them the bare window published as one
# ReadyToRun file (-p:PublishAot=false), the anchor of the earlier published figures.
#
# usage: bench/startup.sh [--runs N] [--frames N] [--headless] [--published]
set -euo pipefail

runs=5
frames=90
headless=0
published=0
while [ $# -gt 0 ]; do
    case "$1" in
        --runs) runs="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --headless) headless=1; shift ;;
        --published) published=1; shift ;;
        *) echo "usage: $0 [--runs N] [--frames N] [--headless] [--published]" >&2; exit 2 ;;
    esac
done
case "$runs$frames" in *[!0-9]*|"") echo "--runs and --frames take a number" >&2; exit 2 ;; esac
[ "$runs" -ge 1 ] && [ "$frames" -ge 1 ] || { echo "--runs and --frames must be at least 1" >&2; exit 2; }

if [ "$headless" = 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${ZENDREL_BENCH_XVFB:-}" ] && command -v xvfb-run >/dev/null; then
    more=()
    [ "$published" = 1 ] && more+=(--published)
    ZENDREL_BENCH_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" --runs "$runs" --frames "$frames" "${more[@]}"
fi
if [ "$headless" = 1 ] || [ -z "${DISPLAY:-}" ]; then
    headless=1
    display="headless (no display)"
elif [ -n "${ZENDREL_BENCH_XVFB:-}" ]; then
    display="window on Xvfb $DISPLAY (xvfb-run, 1280x720x24)"
else
    display="window on $DISPLAY"
fi

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work="$(mktemp -d "${TMPDIR:-/tmp}/zendrel-startup.XXXXXX")"
trap 'rm -rf "$work"' EXIT

if [ "$published" = 1 ]; then
    echo "publishing the player and the bare window (Release, linux-x64)"
    dotnet publish -c Release -r linux-x64 -nologo -v q -o "$work/published" "$root/src/Zendrel.Player" >/dev/null
    dotnet publish -c Release -r linux-x64 -nologo -v q -o "$work/bare-published" "$root/bench/BareWindow" >/dev/null
    dotnet publish -c Release -r linux-x64 -nologo -v q -p:PublishAot=false -o "$work/bare-readytorun" "$root/bench/BareWindow" >/dev/null
    player="$work/published/zendrel"
    bare="$work/bare-published/bare-window"
    bare_r2r="$work/bare-readytorun/bare-window"
else
    echo "building the player and the bare window (Release)"
    dotnet build -c Release -nologo -v q "$root/src/Zendrel.Player" >/dev/null
    dotnet build -c Release -nologo -v q "$root/bench/BareWindow" >/dev/null
    player="$root/src/Zendrel.Player/bin/Release/net10.0/zendrel"
    bare="$root/bench/BareWindow/bin/Release/net10.0/bare-window"
    bare_r2r=
fi

# Runs a program with its output in $1; its peak memory in kB into $work/peak: /usr/bin/time where present,
# else the last VmHWM read while it runs.
run_measured() {
    local log="$1"
    shift
    if [ -x /usr/bin/time ]; then
        /usr/bin/time -f %M -o "$work/peak" "$@" >"$log" 2>&1
    else
        "$@" >"$log" 2>&1 &
        local pid=$! hwm=0 line
        while kill -0 "$pid" 2>/dev/null; do
            line="$(grep VmHWM "/proc/$pid/status" 2>/dev/null || true)"
            [ -n "$line" ] && hwm="$(echo "$line" | tr -s ' \t' ' ' | cut -d' ' -f2)"
            sleep 0.05
        done
        local status=0
        wait "$pid" || status=$?
        echo "$hwm" >"$work/peak"
        return "$status"
    fi
}

run_player() {
    local data="$1" log="$2"
    local args=(--frames "$frames" --data "$data")
    [ "$headless" = 1 ] && args+=(--headless)
    run_measured "$log" "$player" "${args[@]}"
}

# One run of the bare window (or the program in $1): "<ms> <kB>" on standard output.
measure_bare() {
    local log="$work/bare.log" ms
    run_measured "$log" "${1:-$bare}" --frames "$frames" || { echo "bare window: failed; its output:" >&2; cat "$log" >&2; exit 1; }
    ms="$(sed -n 's/^first frame \([0-9]*\) ms after start$/\1/p' "$log" | head -1)"
    [ -n "$ms" ] || { echo "bare window: no first frame reported" >&2; cat "$log" >&2; exit 1; }
    echo "$ms $(cat "$work/peak")"
}

# One measured run: "<ms> <kB>" on standard output; stops the script when the run did not do what its kind means.
measure() {
    local kind="$1" data="$2" log="$work/run.log" label
    case "$1" in pack) label="cold incl. packing" ;; cold) label="cold download" ;; *) label="warm" ;; esac
    if ! run_player "$data" "$log"; then
        echo "$label: the player failed; its output:" >&2; cat "$log" >&2; exit 1
    fi
    local ms
    ms="$(sed -n 's/.*\[Info\] hall drawn \([0-9]*\) ms after start.*/\1/p' "$log" | head -1)"
    [ -n "$ms" ] || { echo "$label: the hall was not drawn within $frames frames (try --frames)" >&2; cat "$log" >&2; exit 1; }
    local downloaded=0 packed=0
    grep -q 'Zips/hall.zip' "$log" && downloaded=1
    grep -q 'building the content' "$log" && packed=1
    case "$kind" in
        pack) [ "$packed$downloaded" = 11 ] || { echo "$label: expected packing and the hall download" >&2; exit 1; } ;;
        cold) [ "$packed$downloaded" = 01 ] || { echo "$label: expected the hall download from the packed cache" >&2; exit 1; } ;;
        warm) [ "$packed$downloaded" = 00 ] || { echo "$label: expected nothing packed or downloaded" >&2; exit 1; } ;;
    esac
    echo "$ms $(cat "$work/peak")"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : int((v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
maximum() { sort -n | tail -1; }

series() {
    local label="$1" results="$2"
    local times peaks
    times="$(cut -d' ' -f1 "$results" | tr '\n' ' ')"
    peaks="$(cut -d' ' -f2 "$results" | awk '{ printf "%d ", $1 / 1024 }')"
    printf '| %-18s | %8s ms | %7s MiB | %5s MiB | %s | %s |\n' "$label" \
        "$(cut -d' ' -f1 "$results" | median)" \
        "$(cut -d' ' -f2 "$results" | median | awk '{ printf "%d", $1 / 1024 }')" \
        "$(cut -d' ' -f2 "$results" | maximum | awk '{ printf "%d", $1 / 1024 }')" \
        "${times% }" "${peaks% }"
}

for i in $(seq "$runs"); do
    echo "cold incl. packing $i/$runs"
    measure pack "$work/pack-$i" >>"$work/pack"
done
for i in $(seq "$runs"); do
    echo "cold download $i/$runs"
    mkdir -p "$work/cold-$i"
    cp -r "$work/pack-1/cache" "$work/cold-$i/cache"
    measure cold "$work/cold-$i" >>"$work/cold"
done
# The bare window's runs alternate with the warm ones, so that both see the same load on a shared machine.
for i in $(seq "$runs"); do
    if [ "$headless" = 0 ]; then
        echo "bare window $i/$runs"
        measure_bare >>"$work/bare"
        if [ -n "$bare_r2r" ]; then
            echo "bare window (ReadyToRun) $i/$runs"
            measure_bare "$bare_r2r" >>"$work/bare-r2r"
        fi
    fi
    echo "warm $i/$runs"
    measure warm "$work/pack-1" >>"$work/warm"
done

echo
if [ "$published" = 1 ]; then
    echo "published player: $(du -sh "$work/published" | cut -f1) on disk, the executable $(du -sh "$player" | cut -f1)"
    echo "published bare window: $(du -sh "$work/bare-published" | cut -f1) on disk, ReadyToRun $(du -sh "$work/bare-readytorun" | cut -f1)"
fi
echo "machine: $(nproc) CPUs, $(sed -n 's/^model name[[:space:]]*: //p' /proc/cpuinfo | head -1); $display; $runs runs of $frames frames each"
echo
echo "| start              | median time | median peak | max peak  | times (ms) | peaks (MiB) |"
echo "|--------------------|-------------|-------------|-----------|------------|-------------|"
[ "$headless" = 0 ] && series "bare window" "$work/bare"
[ "$headless" = 0 ] && [ -n "$bare_r2r" ] && series "bare (ReadyToRun)" "$work/bare-r2r"
series "cold incl. packing" "$work/pack"
series "cold download" "$work/cold"
series "warm" "$work/warm"

if [ "$headless" = 0 ]; then
    # Ratios of the medians to the bare window's.
    ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2fx", a / b }'; }
    bare_ms="$(cut -d' ' -f1 "$work/bare" | median)"
    bare_kb="$(cut -d' ' -f2 "$work/bare" | median)"
    echo
    echo "against the bare window: warm $(ratio "$(cut -d' ' -f1 "$work/warm" | median)" "$bare_ms")," \
        "cold download $(ratio "$(cut -d' ' -f1 "$work/cold" | median)" "$bare_ms")," \
        "peak at the hall (warm) $(ratio "$(cut -d' ' -f2 "$work/warm" | median)" "$bare_kb")"
    if [ -n "$bare_r2r" ]; then
        r2r_ms="$(cut -d' ' -f1 "$work/bare-r2r" | median)"
        r2r_kb="$(cut -d' ' -f2 "$work/bare-r2r" | median)"
        echo "against the ReadyToRun bare window: warm $(ratio "$(cut -d' ' -f1 "$work/warm" | median)" "$r2r_ms")," \
            "cold download $(ratio "$(cut -d' ' -f1 "$work/cold" | median)" "$r2r_ms")," \
            "peak at the hall (warm) $(ratio "$(cut -d' ' -f2 "$work/warm" | median)" "$r2r_kb")"
    fi
fi

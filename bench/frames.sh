#!/usr/bin/env bash
# Frame times, peak memory and allocation of the game in a real window: the menu and both boards (idle, and played
# by bots with --autoplay) at 1280x720 and 1920x1080, each run several times, and one table at the end.
#
#   bash bench/frames.sh                          # builds Release and measures it
#   bash bench/frames.sh before=/tmp/old/Thornvale.dll after=src/Thornvale/bin/Release/net10.0/Thornvale.dll
#
# Several builds (label=path to Thornvale.dll or to a published Thornvale) are measured in turn, run by run, so a
# machine whose load drifts disturbs them alike. Settings: FRAMES (default 1800), RUNS (3), CORES (taskset list,
# default 0-5), LP_NUM_THREADS (llvmpipe's threads, default 5), SEED (7), CASES (a space-separated subset of the
# case names below), OUT (a folder for each run's output; default a new temporary one).
set -euo pipefail
cd "$(dirname "$0")/.."

FRAMES=${FRAMES:-1800}
RUNS=${RUNS:-3}
CORES=${CORES:-0-5}
SEED=${SEED:-7}
export LP_NUM_THREADS=${LP_NUM_THREADS:-5}
OUT=${OUT:-$(mktemp -d)}
mkdir -p "$OUT"

# idle: the match waits for the player's first tap, under the match's opening advert; auto: played by bots (--autoplay),
# the advert still open; play: played by bots with the opening advert a minute away (the board itself, in overview
# and fights).
all_cases="menu-720 menu-1080 forest-720 forest-1080 forest-auto-720 forest-auto-1080 forest-play-720 forest-play-1080 winter-720 winter-1080 winter-auto-720 winter-auto-1080 winter-play-720 winter-play-1080"
CASES=${CASES:-$all_cases}

builds=("$@")
if ((${#builds[@]} == 0)); then
    dotnet build -c Release src/Thornvale -v q -nologo >/dev/null
    builds=("build=src/Thornvale/bin/Release/net10.0/Thornvale.dll")
fi

case_args() {
    local name=$1 size scene
    case $name in
        *-720) size=1280x720 ;;
        *-1080) size=1920x1080 ;;
    esac
    case $name in
        menu-*) scene=Menu ;;
        forest-*) scene="ForestLevel --seed $SEED" ;;
        winter-*) scene="WinterLevel --seed $SEED" ;;
    esac
    local extra=""
    [[ $name == *-auto-* || $name == *-play-* ]] && extra="--autoplay"
    echo "--scene $scene $extra --window $size --frames $FRAMES --fps"
}

run_one() {
    local label=$1 path=$2 name=$3 run=$4
    local cmd=("$path")
    [[ $path == *.dll ]] && cmd=(dotnet "$path")
    local log="$OUT/$label.$name.$run.txt"
    local load
    load=$(cut -d' ' -f1-3 /proc/loadavg)
    # Fresh settings and data each run: no stored token, so the menu starts as on a new machine.
    local cfg data
    cfg=$(mktemp -d) data=$(mktemp -d)
    if [[ $name == *-play-* ]]; then
        mkdir -p "$cfg/thornvale"
        echo '{"ad_load_ms": 60000}' >"$cfg/thornvale/settings.json"
    fi
    # shellcheck disable=SC2046
    XDG_CONFIG_HOME=$cfg XDG_DATA_HOME=$data taskset -c "$CORES" \
        xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}" $(case_args "$name") >"$log" 2>&1 || true
    rm -rf "$cfg" "$data"
    local figures
    figures=$(grep '^figures:' "$log" | tail -n 1)
    if [[ -z $figures ]]; then
        printf '%-8s %-17s %3s  %s\n' "$label" "$name" "$run" "failed: see $log"
        return
    fi
    local -A f=()
    for kv in ${figures#figures: }; do f[${kv%%=*}]=${kv#*=}; done
    printf '%-8s %-17s %3s %8s %8s %8s %8s %8s %8s %9s %9s %7s  %s\n' "$label" "$name" "$run" \
        "${f[median_ms]}" "${f[p99_ms]}" "${f[present_ms]}" "${f[scene_ms]}" "${f[ui_ms]}" "${f[hwm_mb]}" \
        "${f[thread_bytes_frame]}" "${f[process_bytes_frame]}" "${f[cold_ms]}" "$load"
}

header=$(printf '%-8s %-17s %3s %8s %8s %8s %8s %8s %8s %9s %9s %7s  %s' build case run median p99 present "3D" ui VmHWM \
    "B/frame" "B/fr.all" cold "load (1 5 15 min)")
echo "frames $FRAMES, $RUNS runs, cores $CORES, LP_NUM_THREADS $LP_NUM_THREADS; times in ms (present, 3D and ui are medians), VmHWM in MB;"
echo "B/frame: bytes allocated per frame on the frame thread, B/fr.all: in the whole process; output in $OUT"
echo "$header"
table="$OUT/table.txt"
echo "$header" >"$table"
for run in $(seq 1 "$RUNS"); do
    for name in $CASES; do
        for b in "${builds[@]}"; do
            run_one "${b%%=*}" "${b#*=}" "$name" "$run" | tee -a "$table"
        done
    done
done
echo "uptime at the end: $(uptime)" | tee -a "$table"

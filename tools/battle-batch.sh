#!/usr/bin/env bash
# Plays levels headless with autoplay and prints one outcome line per level, then a summary.
# Fails when any level logs an error, does not load, or does not end.
#
#   tools/battle-batch.sh                 every level, 0 to 89
#   tools/battle-batch.sh 0 1 30          only these levels
#   JOBS=8 SPEED=50 SEED=1 tools/battle-batch.sh
#
# Runs the Release build (built first when it is missing). Each job is one process that plays its share of
# the levels one after another, every level from a new profile in a data folder of its own; a level plays
# the same as in a process of its own (tools/battle-batch.sh N plays level N alone).
set -u

root="$(cd "$(dirname "$0")/.." && pwd)"
dll="$root/src/Varn.Desktop/bin/Release/net10.0/Varn.dll"
speed="${SPEED:-50}"
seed="${SEED:-1}"
jobs="${JOBS:-1}"
limit="${TIMEOUT:-600}"

if [ ! -f "$dll" ]; then
    dotnet build "$root/src/Varn.Desktop" -c Release -warnaserror >/dev/null || { echo "Release build failed" >&2; exit 2; }
fi

if [ "$#" -gt 0 ]; then
    levels=("$@")
else
    levels=($(seq 0 89))
fi

work="$(mktemp -d "${TMPDIR:-/tmp}/varn-batch-XXXXXX")"
trap 'rm -rf "$work"' EXIT

# Level i goes to job i mod JOBS, so long and short levels mix in every job.
declare -a shares
for i in "${!levels[@]}"; do
    j=$((i % jobs))
    shares[$j]="${shares[$j]:+${shares[$j]},}${levels[$i]}"
done

play() {
    local job="$1" list="$2" out="$work/job-$1"
    local count=$(($(tr -cd ',' <<<"$list" | wc -c) + 1))
    mkdir -p "$out/data"
    echo $((limit * count)) >"$out/limit"
    # a short run spends less CPU compiling each method once, fully, and collecting without a background thread
    DOTNET_TieredCompilation=0 DOTNET_gcConcurrent=0 timeout "$((limit * count))" dotnet "$dll" --headless --level "$list" --autoplay --speed "$speed" --seed "$seed" \
        --data-dir "$out/data" >"$out/stdout" 2>"$out/stderr"
    echo $? >"$out/rc"

    # each level's two lines, by the level its outcome line names
    awk -v dir="$work" '
        /^Battle: level [0-9]+ / { level = $3; print > (dir "/" level ".outcome"); next }
        /^Headless battle: / && level != "" { print > (dir "/" level ".rate"); level = "" }
    ' "$out/stdout"
    for level in ${list//,/ }; do
        echo "$job" >"$work/$level.job"
    done
}

for j in "${!shares[@]}"; do
    play "$j" "${shares[$j]}" &
done
wait

won=0 lost=0 failed=0
for level in "${levels[@]}"; do
    job="$work/job-$(cat "$work/$level.job")"
    rc="$(cat "$job/rc")"
    outcome="$(cat "$work/$level.outcome" 2>/dev/null || true)"
    rate="$(cat "$work/$level.rate" 2>/dev/null || true)"
    speedup="$(grep -o '([0-9]*x real time)' <<<"$rate" || true)"
    errors="$(grep -o '[0-9]* errors$' <<<"$rate" | grep -o '^[0-9]*' || true)"
    if [ -n "$rate" ] && [ "$errors" = 0 ] && [[ "$outcome" == *" won;"* || "$outcome" == *" lost;"* ]]; then
        [[ "$outcome" == *" won;"* ]] && won=$((won + 1)) || lost=$((lost + 1))
        echo "$outcome $speedup"
    else
        failed=$((failed + 1))
        if [ -z "$rate" ] && [ "$rc" = 124 ]; then
            why="its job timed out after $(cat "$job/limit") s"
        elif [ -z "$rate" ]; then
            why="its job ended with exit $rc before the level ended"
        else
            why="${errors:-?} errors"
        fi
        echo "FAILED level $level ($why): ${outcome:-no outcome line}"
        grep -h -m3 '^\[error\]' "$job/stdout" "$job/stderr" | sed 's/^/    /'
        tail -n 3 "$job/stderr" | sed 's/^/    /'
    fi
done

echo "Levels: ${#levels[@]}; won $won; lost $lost; failed $failed"
[ "$failed" -eq 0 ]

#!/usr/bin/env bash
# Plays levels headless with autoplay and prints one outcome line per level, then a summary.
# Fails when any level logs an error, does not load, or does not end.
#
#   tools/battle-batch.sh                 every level, 0 to 89
#   tools/battle-batch.sh 0 1 30          only these levels
#   JOBS=8 SPEED=50 SEED=1 tools/battle-batch.sh
#
# Runs the Release build (built first when it is missing); a fresh data folder per level.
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

play() {
    local level="$1" out="$work/$1"
    mkdir -p "$out/data"
    timeout "$limit" dotnet "$dll" --headless --level "$level" --autoplay --speed "$speed" --seed "$seed" \
        --data-dir "$out/data" >"$out/stdout" 2>"$out/stderr"
    echo $? >"$out/rc"
}

running=0
for level in "${levels[@]}"; do
    play "$level" &
    running=$((running + 1))
    if [ "$running" -ge "$jobs" ]; then
        wait -n
        running=$((running - 1))
    fi
done
wait

won=0 lost=0 failed=0
for level in "${levels[@]}"; do
    out="$work/$level"
    rc="$(cat "$out/rc")"
    outcome="$(grep -m1 '^Battle: level ' "$out/stdout" || true)"
    speedup="$(grep -m1 -o '([0-9]*x real time)' "$out/stdout" || true)"
    errors="$(grep -c '^\[error\]' "$out/stdout" "$out/stderr" | awk -F: '{ s += $2 } END { print s + 0 }')"
    if [ "$rc" = 0 ] && [[ "$outcome" == *" won;"* || "$outcome" == *" lost;"* ]]; then
        [[ "$outcome" == *" won;"* ]] && won=$((won + 1)) || lost=$((lost + 1))
        echo "$outcome $speedup"
    else
        failed=$((failed + 1))
        [ "$rc" = 124 ] && why="timed out after ${limit} s" || why="exit $rc, $errors errors"
        echo "FAILED level $level ($why): ${outcome:-no outcome line}"
        grep -h -m3 '^\[error\]' "$out/stdout" "$out/stderr" | sed 's/^/    /'
        tail -n 3 "$out/stderr" | sed 's/^/    /'
    fi
done

echo "Levels: ${#levels[@]}; won $won; lost $lost; failed $failed"
[ "$failed" -eq 0 ]

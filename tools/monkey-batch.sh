#!/usr/bin/env bash
# Plays the game with random input over several seeds, side by side, each from a new profile, then starts the
# game once more on every profile left behind to prove its save files read back. Prints each seed's summary and
# a total: inputs, inputs per second, the screens visited over all seeds.
# Fails when a run logs an error, a save file does not read back, or a run does not finish in time.
#
#   tools/monkey-batch.sh                      100,000 inputs over the seeds 1 to 5
#   INPUTS=20000 SEEDS="7 8" tools/monkey-batch.sh
#   KEEP=1 tools/monkey-batch.sh               keep the data folders (printed at the end)
#   ARGS="--menu worldmap --progress 40" tools/monkey-batch.sh   from the menu of a profile 40 levels on
#
# A failure replays alone with the seed it names:
#   dotnet run --project src/Varn.Desktop -- --monkey N --seed S --data-dir /tmp/monkey
set -u

root="$(cd "$(dirname "$0")/.." && pwd)"
dll="$root/src/Varn.Desktop/bin/Release/net10.0/Varn.dll"
inputs="${INPUTS:-100000}"
seeds=(${SEEDS:-1 2 3 4 5})
limit="${TIMEOUT:-3600}"

dotnet build "$root/src/Varn.Desktop" -c Release -warnaserror -nologo -v quiet >/dev/null || { echo "Release build failed" >&2; exit 2; }

work="$(mktemp -d "${TMPDIR:-/tmp}/varn-monkey-XXXXXX")"
[ "${KEEP:-0}" = 1 ] || trap 'rm -rf "$work"' EXIT

share=$((inputs / ${#seeds[@]}))
[ "$share" -ge 1 ] || share=1
echo "== $((share * ${#seeds[@]})) random inputs: $share for each of the seeds ${seeds[*]}"

SECONDS=0
for seed in "${seeds[@]}"; do
    (
        out="$work/seed-$seed"
        mkdir -p "$out/data"
        timeout "$limit" dotnet "$dll" --monkey "$share" --seed "$seed" --data-dir "$out/data" ${ARGS:-} >"$out/stdout" 2>"$out/stderr"
        echo $? >"$out/rc"
    ) &
done
wait
elapsed=$((SECONDS > 0 ? SECONDS : 1))

failed=0
for seed in "${seeds[@]}"; do
    out="$work/seed-$seed"
    rc=$(cat "$out/rc" 2>/dev/null || echo 1)
    echo "== seed $seed (exit code $rc)"
    grep -v '^Varn .* starting' "$out/stdout"
    [ -s "$out/stderr" ] && head -20 "$out/stderr"
    [ "$rc" = 124 ] && echo "seed $seed: did not finish within $limit s"
    [ "$rc" = 0 ] || failed=$((failed + 1))

    # the next start of the game on what the run left: every part of the profile must load without an error
    # and nothing may be kept aside as unreadable
    if ! dotnet "$dll" --headless --frames 300 --data-dir "$out/data" >"$out/restart" 2>&1; then
        echo "seed $seed: the game did not start cleanly on the profile the run left:"
        grep -h '\[error\]' "$out/data/varn.log" | tail -5
        failed=$((failed + 1))
    elif ls "$out/data" | grep -q '\.corrupt-'; then
        echo "seed $seed: a save file was kept aside as unreadable: $(ls "$out/data" | grep '\.corrupt-' | tr '\n' ' ')"
        failed=$((failed + 1))
    else
        echo "seed $seed: the profile left behind loads again ($(grep -c '' <(ls "$out/data")) files in the data folder)"
    fi
done

echo "== summary"
awk -v elapsed="$elapsed" -v runs="${#seeds[@]}" -v screens="$work/screens" '
    /^Monkey run:/ {
        for (i = 1; i <= NF; i++) {
            if ($(i + 1) == "inputs" && $(i + 2) ~ /^\(/) total += $i
            if ($(i + 1) == "inputs" && $(i + 2) == "per") rate += $i
        }
    }
    /^Screens visited/ {
        sub(/^Screens visited \([0-9]+\): /, "")
        n = split($0, parts, ", ")
        for (i = 1; i <= n; i++) {
            split(parts[i], kv, " x")
            seen[kv[1]] += kv[2]
        }
    }
    END {
        printf "%d inputs in %.0f s of wall time: %.0f inputs per second over all runs (%.0f per run on average)\n", total, elapsed, total / elapsed, rate / runs
        for (s in seen) print s " x" seen[s] > screens
    }
' "$work"/seed-*/stdout
echo "Screens visited over all seeds ($(sort "$work/screens" | grep -c '')): $(sort "$work/screens" | paste -sd, | sed 's/,/, /g')"
[ "${KEEP:-0}" = 1 ] && echo "data folders kept in $work"
if [ "$failed" -gt 0 ]; then
    echo "$failed of ${#seeds[@]} seeds failed"
    exit 1
fi
echo "all ${#seeds[@]} seeds passed"

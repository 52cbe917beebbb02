#!/usr/bin/env bash
# Feeds damaged map files, save files and tables to the game's loaders for longer than the normal test run
# does, and prints how the cases ended. Every case must be refused with a message or load, within the time
# and memory bounds of the test.
#
#   tools/mutate-inputs.sh            50 times the cases of the normal run (some minutes)
#   tools/mutate-inputs.sh 200        200 times
#   SEED=32nO07eT_hA2 tools/mutate-inputs.sh 1   replays the run a failure named
set -eu

root="$(cd "$(dirname "$0")/.." && pwd)"
scale="${1:-50}"

dotnet build "$root/tests/Varn.Game.Tests" -warnaserror -nologo -v quiet >/dev/null
VARN_MUTATION_SCALE="$scale" VARN_MUTATION_SEED="${SEED:-}" dotnet test "$root/tests/Varn.Game.Tests" --no-build -nologo \
    --filter "FullyQualifiedName~MutatedInputTests" --logger "console;verbosity=detailed" \
    | grep -v '^\[xUnit.net' | sed -n '/^  \(Passed\|Failed\) /,$p'

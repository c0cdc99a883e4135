#!/usr/bin/env bash
# Damages a real profile at random and starts the game headless on each damaged copy; counts how each start read
# it (read, read with entries skipped, set aside) and any exit other than 0. Then runs two games on one profile
# folder and checks that the file holds the first one's progress.
#
#   tests/profile-fault-run.sh [DAMAGES] [TRUNCATIONS] [FRAMES_EACH]     (defaults 1000 200 3000)
#
# Build first (dotnet build). Parallel over the cores it is given: taskset -c 4-14 tests/profile-fault-run.sh
set -euo pipefail
damages=${1:-1000}
truncations=${2:-200}
frames=${3:-3000}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/App/bin/Debug/net10.0/Countersteer.dll"
[ -f "$game" ] || { echo "no $game: run dotnet build first" >&2; exit 2; }
work=$(mktemp -d /tmp/countersteer-faults-XXXXXX)
jobs=$(nproc)

# A real profile: the one the game leaves after some frames of its first run.
dotnet "$game" --headless --fast --frames 600 --profile "$work/real" > "$work/real.log" 2>&1
real="$work/real/profile.json"
size=$(stat -c %s "$real")
echo "real profile: $size bytes, $(grep -c '"key"' "$real") entries"

# One case a line: number, kind, offset or length, byte.
python3 - "$damages" "$truncations" "$size" > "$work/cases" <<'EOF'
import random, sys
damages, truncations, size = map(int, sys.argv[1:])
r = random.Random(24)
for n in range(damages): print(n, "byte", r.randrange(size), r.randrange(256))
for n in range(truncations): print(damages + n, "cut", r.randrange(size), 0)
EOF

one() {
  local n=$1 kind=$2 at=$3 value=$4 dir="$work/case-$1"
  mkdir -p "$dir"
  cp "$real" "$dir/profile.json"
  if [ "$kind" = byte ]; then
    printf "$(printf '\\x%02x' "$value")" | dd of="$dir/profile.json" bs=1 seek="$at" conv=notrunc status=none
  else
    truncate -s "$at" "$dir/profile.json"
  fi
  local status=0
  dotnet "$game" --headless --fast --frames 5 --profile "$dir" > "$dir/log" 2>&1 || status=$?
  local outcome=read
  if grep -q "could not be read (.*kept it as" "$dir/log"; then outcome="set-aside"
  elif grep -q "entries could not be read" "$dir/log"; then outcome=skipped; fi
  echo "$n $kind $outcome $status"
}
export -f one
export work real game
xargs -P "$jobs" -L 1 bash -c 'one "$@"' _ < "$work/cases" > "$work/results" 2> "$work/xargs.err"
echo "$damages one-byte damages, $truncations truncations:"
for kind in byte cut; do
  for outcome in read skipped set-aside; do
    printf '  %-5s %-10s %5d\n' "$kind" "$outcome" "$(awk -v k=$kind -v o=$outcome '$2==k && $3==o' "$work/results" | wc -l)"
  done
done
bad=$(awk '$4 != 0' "$work/results" | wc -l)
echo "  exits other than 0: $bad"
awk '$4 != 0 { print "    case " $1 ": exit " $4 }' "$work/results" | head -20

# Two games on one folder: the second starts while the first runs.
shared="$work/shared"
mkdir -p "$shared"
cp "$real" "$shared/profile.json"
dotnet "$game" --headless --fast --frames "$frames" --profile "$shared" > "$work/first.log" 2>&1 &
first=$!
sleep 1
dotnet "$game" --headless --fast --frames "$frames" --profile "$shared" > "$work/second.log" 2>&1 &
second=$!
first_status=0; wait "$first" || first_status=$?
cp "$shared/profile.json" "$work/after-first.json"
second_status=0; wait "$second" || second_status=$?
echo "two games on one folder, $frames frames each: exits $first_status and $second_status"
echo "  first:  $(grep -c 'in use by another game' "$work/first.log" || true) 'in use' lines, $(grep -c 'could not be saved' "$work/first.log" || true) failed saves"
echo "  second: $(grep -c 'in use by another game' "$work/second.log" || true) 'in use' lines, $(grep -c 'could not be saved' "$work/second.log" || true) failed saves"
if ! grep -q 'in use by another game' "$work/second.log"; then
  echo "  the second game did not start while the first ran: give more frames"; bad=$((bad + 1))
fi
if cmp -s "$work/after-first.json" "$shared/profile.json"; then
  echo "  the file holds the first game's last save: the second wrote nothing"
else
  echo "  the file changed after the first game ended"; bad=$((bad + 1))
fi
ls "$shared" | sed 's/^/  left in the folder: /'
echo "work folder: $work"
[ "$bad" -eq 0 ] && [ "$first_status" -eq 0 ] && [ "$second_status" -eq 0 ]

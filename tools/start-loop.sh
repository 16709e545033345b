#!/usr/bin/env bash
# Starts the game's window many times in a row and counts how each start ended.
#
#     tools/start-loop.sh DISPLAY_NUMBER [COUNT]
#
# Runs its own virtual display on :DISPLAY_NUMBER, one that resets whenever its last client leaves
# (no -noreset), since that is the display that used to make a start crash. Each start draws two
# frames and quits; anything but exit 0 is a failure. Needs Xvfb; builds the program first.
set -euo pipefail
cd "$(dirname "$0")/.."

number=${1:?usage: tools/start-loop.sh DISPLAY_NUMBER [COUNT]}
count=${2:-200}

dotnet build src/Fourfold.Desktop -c Release -v quiet -nologo >/dev/null
program=src/Fourfold.Desktop/bin/Release/net10.0/Fourfold.Desktop

export DISPLAY=":$number"
Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >"/tmp/start-loop-xvfb-$number.log" 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
sleep 1

settings=$(mktemp -d)
logs=$(mktemp -d)
declare -A ends=()
for i in $(seq 1 "$count"); do
  status=0
  timeout 60 "$program" --frames 2 --mute --settings "$settings" --size 320x240 >"$logs/$i.log" 2>&1 || status=$?
  ends[$status]=$(( ${ends[$status]:-0} + 1 ))
  if [ "$status" != 0 ]; then echo "start $i ended with $status:"; sed 's/^/    /' "$logs/$i.log"; fi
done
rm -rf "$settings"

summary=""
for status in "${!ends[@]}"; do summary+=" exit $status: ${ends[$status]};"; done
echo "$count starts:$summary"
failed=$(( count - ${ends[0]:-0} ))
rm -rf "$logs"
[ "$failed" = 0 ]

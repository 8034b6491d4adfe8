#!/usr/bin/env bash
# Several copies of the game at once on one save folder, each going from the top menu through a
# whole scripted stage-1 play to its result. Prints each copy's exit status and what the folder
# holds afterwards. Usage (after `dotnet build host -c Release`):
#   tools/Reliability/two-windows.sh [COPIES] [--window]
set -uo pipefail
cd "$(dirname "$0")/../.."
copies=${1:-2}
window=${2:-}
dll=host/bin/Release/net10.0/CutletDiner.Desktop.dll
work=$(mktemp -d /tmp/cutlet-two-windows.XXXXXX)
trap 'rm -rf "$work"' EXIT

# Where the play scene opens after the top menu's taps: the play's script is shifted by it.
printf '40 tap world 2.05 3.45\n70 tap world 1.55 -3.25\n' > "$work/menu.txt"
dotnet "$dll" --headless --fixed-step --save-dir "$work/probe" --scene TopScene --script "$work/menu.txt" \
  --frames 300 --dump "300:$work/probe.json" >/dev/null 2>&1
offset=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['sceneLoadedAtFrame'])" "$work/probe.json")
{ cat "$work/menu.txt"; grep -E '^[0-9]' host/scripts/stage1-play.txt | awk -v o="$offset" '{ $1 = $1 + o; print }'; } > "$work/play.txt"

pids=()
for i in $(seq 1 "$copies"); do
  if [ "$window" = "--window" ]; then
    ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --fixed-step --save-dir "$work/save" \
      --scene TopScene --script "$work/play.txt" --log "$work/copy$i.log" >/dev/null 2>&1 &
  else
    dotnet "$dll" --headless --fixed-step --save-dir "$work/save" --scene TopScene --script "$work/play.txt" \
      --log "$work/copy$i.log" >/dev/null 2>&1 &
  fi
  pids+=($!)
done
played=0
for i in $(seq 1 "$copies"); do
  wait "${pids[$((i - 1))]}"
  status=$?
  if grep -q "already open" "$work/copy$i.log"; then what="refused: the game is already open"
  else what="played: $(grep -c "Scene 'ResultScene' loaded" "$work/copy$i.log") result(s)"; played=$((played + 1)); fi
  echo "copy $i: exit $status, $what"
done
python3 - "$work/save/prefs.json" "$played" <<'PY'
import base64, json, sys
record = base64.b64decode(json.load(open(sys.argv[1]))["PLAY_DATA"]).decode("utf-16-le").split(",")
value = lambda key: int(record[record.index(key) + 1])
print(f"on disk: {value('EVALUATION')} points, {value('PlayCount')} plays left, stage {value('CURRENT_STAGE')} "
      f"(copies that played: {sys.argv[2]}; each earns 88 points and spends one of 5 plays)")
PY

#!/usr/bin/env bash
# Prints the tables of bad command lines and bad script lines: each is run through the built game
# (headless), with its exit status and the first line it prints. Build first:
#   dotnet build host -c Release && tools/Reliability/bad-inputs.sh
set -uo pipefail
cd "$(dirname "$0")/../.."
game=(dotnet host/bin/Release/net10.0/CutletDiner.Desktop.dll --headless)
work=$(mktemp -d /tmp/cutlet-bad-inputs.XXXXXX)
trap 'rm -rf "$work"' EXIT
touch "$work/file"

row() { # exit status, the error line (cut), the lines before it, whether the usage follows
  local out status err before usage
  out=$("${game[@]}" "$@" 2>&1 >/dev/null)
  status=$?
  err=$(printf '%s\n' "$out" | grep -m1 '^error: ')
  before=$(printf '%s\n' "$out" | sed '/^error: /,$d' | grep -c .)
  usage=$(printf '%s\n' "$out" | grep -q '^Usage: ' && echo yes || echo no)
  err=${err//$work\//}
  printf '| `%s` | %s | %s | %s | %s |\n' "$label" "$status" "$(printf '%s' "${err:0:150}" | sed 's/|/\\|/g')" "$before" "$usage"
}

echo "| Command line | Exit | Error line | Lines before it | Usage |"
echo "|---|---|---|---|---|"
while IFS= read -r line; do
  [ -z "$line" ] && continue
  label=$line
  eval "args=($line)"
  row --save-dir "$work/save" --frames 2 "${args[@]}"
done <<'LINES'
--bogus
--frames
--frames ten
--frames 0
--frames -5
--frames 99999999999
--stage 9
--stage 0
--stage +3
--stage " 3"
--stage 3.0
--seed 1.5
--seed 2147483648
--play-result 1.5
--play-result NaN
--play-result -0.1
--size 600
--size 50x900
--size 600x90000
--size x
--screenshot 1:a.png
--screenshot shot.png
--dump 0:d.json
--dump x:d.json
--dump 5:
--scene NoSuchScene
--scene ""
--lang fr
--log /proc/cutlet.log
--log $work/file/run.log
--script $work/missing.txt
--script $work
DemoScene
--stats stats.json
LINES

echo
echo "| Script line | Exit | First line |"
echo "|---|---|---|"
while IFS= read -r line; do
  [ -z "$line" ] && continue
  printf '%s\n' "$line" > "$work/bad.txt"
  label=$line
  out=$("${game[@]}" --save-dir "$work/save" --script "$work/bad.txt" 2>&1 >/dev/null)
  status=$?
  first=${out%%$'\n'*}
  first=${first//$work\//}
  printf '| `%s` | %s | %s |\n' "${label:0:60}" "$status" "$(printf '%s' "${first:0:160}" | sed 's/|/\\|/g')"
done <<'LINES'
x down world 1 2
0 up
-3 up
2147483647 tap world 1 1
100000000 tap world 1 1
5
5 jump
5 down world 1
5 down galaxy 1 2
5 down world 1,5 2
5 move screen 1 NaN
5 move screen 1 Infinity
5 drag world 1 2 3 4 0
5 drag world 1 2 3 4
10 drag world 0 0 1 1 2147483647
99999990 drag world 0 0 1 1 99999990
5 key
5 key Mute
5 key m1
5 quit now
5 up world 1 2 3
1 jumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjump
1 down world 1 222222222222222222222222222222222222222222222222222222222222222222x
LINES

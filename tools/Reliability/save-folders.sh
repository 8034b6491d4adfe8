#!/usr/bin/env bash
# Save folders that cannot be written, and a full disk, against the real game (headless, top menu,
# 120 frames, which saves on the way in). Needs root for the small disks it mounts. Usage (after
# `dotnet build host -c Release`): sudo tools/Reliability/save-folders.sh
set -uo pipefail
cd "$(dirname "$0")/../.."
dll=host/bin/Release/net10.0/CutletDiner.Desktop.dll
work=$(mktemp -d /tmp/cutlet-save-folders.XXXXXX)
cleanup() { for m in "$work"/ro "$work"/full; do mountpoint -q "$m" && umount "$m"; done; rm -rf "$work"; }
trap cleanup EXIT
good='{"PLAY_DATA_HEADER":"true","PLAY_DATA":"VABPAE4ASwBBAFQAUwBVACwAQwBVAFIAUgBFAE4AVABfAFMAVABBAEcARQAsADUALABpACwARQBWAEEATABVAEEAVABJAE8ATgAsADQAMAAwACwAaQAsAFAAbABhAHkAQwBvAHUAbgB0ACwAMwAsAGkALABQAGwAYQB5AEQAYQB5ACwAMQA4ACwAaQAsAEkAcwBGAGkAcgBzAHQATABhAHUAbgBjAGgALAAtADEALABpACwAUABsAGEAeQBEAGEAdABlACwAMgAwADIANQAwADQAMQA4ACwAaQA="}'

run() { # label, save folder, extra arguments...
  local label=$1 save=$2; shift 2
  local before=""
  [ -f "$save/prefs.json" ] && before=$(sha1sum < "$save/prefs.json")
  dotnet "$dll" --headless --save-dir "$save" --scene TopScene --frames 120 --log "$work/run.log" "$@" >/dev/null 2>"$work/err.txt"
  local status=$? trace=no intact=n/a left
  grep -q "Unhandled exception\|   at " "$work/err.txt" && trace=yes
  [ -n "$before" ] && { [ "$(sha1sum < "$save/prefs.json")" = "$before" ] && intact=yes || intact=no; }
  left=$(find "$save" "$work/full" -maxdepth 1 \( -name '*.tmp' -o -name '*.part' \) 2>/dev/null | wc -l)
  printf '| %s | %s | %s | %s | %s | %s | %s |\n' "$label" "$status" "$trace" \
    "$(grep -c '^\[warn\]' "$work/err.txt")" "$(grep -c 'will not be kept' "$work/err.txt")" "$intact" "$left"
}

echo "| Save folder | Exit | Stack trace | Warnings | 'will not be kept' | Old file intact | .tmp/.part left |"
echo "|---|---|---|---|---|---|---|"
touch "$work/file"
run "a path under a file" "$work/file/save"
mkdir -p "$work/folder/prefs.json"
run "prefs.json is a folder" "$work/folder"
mkdir -p "$work/ro" && mount -t tmpfs -o size=64k tmpfs "$work/ro" && printf '%s' "$good" > "$work/ro/prefs.json" && mount -o remount,ro "$work/ro"
run "a read-only folder (read-only mount)" "$work/ro"
mkdir -p "$work/full" && mount -t tmpfs -o size=16k tmpfs "$work/full" && mkdir "$work/full/save" && printf '%s' "$good" > "$work/full/save/prefs.json"
dd if=/dev/zero of="$work/full/fill" bs=512 2>/dev/null
run "a full disk" "$work/full/save"
run "a full disk, and a dump to it" "$work/full/save" --dump "60:$work/full/d.json"
mkdir -p "$work/ok"
run "a good folder, the log on /dev/full" "$work/ok" --log /dev/full

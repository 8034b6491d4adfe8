#!/usr/bin/env bash
# Prints duration, peak, RMS and edge levels of every generated clip (needs sox: apt-get install -y sox).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
printf '%-34s %9s %9s %9s %11s %11s\n' clip seconds peak_dB rms_dB first_0.5ms last_0.5ms
for f in "$root"/assets/Sounds/SE/*.wav "$root"/assets/Sounds/BGM/*.wav; do
  [ -e "$f" ] || continue
  stats=$(sox "$f" -n stat 2>&1)
  len=$(awk '/Length \(seconds\)/ {print $3}' <<<"$stats")
  maxamp=$(awk '/Maximum amplitude/ {print $3}' <<<"$stats")
  minamp=$(awk '/Minimum amplitude/ {print $3}' <<<"$stats")
  rms=$(awk '/RMS     amplitude/ {print $3}' <<<"$stats")
  # level of the first and last 0.5 ms (should be near silence: no clicks)
  first=$(sox "$f" -n trim 0 0.0005 stat 2>&1 | awk '/Maximum amplitude/ {print $3}')
  last=$(sox "$f" -n reverse trim 0 0.0005 stat 2>&1 | awk '/Maximum amplitude/ {print $3}')
  awk -v n="${f#$root/assets/}" -v l="$len" -v mx="$maxamp" -v mn="$minamp" -v r="$rms" -v a="$first" -v b="$last" 'BEGIN {
    p = (mx > -mn ? mx : -mn); db = (p > 0 ? 20*log(p)/log(10) : -999); rd = (r > 0 ? 20*log(r)/log(10) : -999);
    printf "%-34s %9.2f %9.1f %9.1f %11.4f %11.4f\n", n, l, db, rd, a, b }'
done

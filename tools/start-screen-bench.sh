#!/usr/bin/env bash
# Start-screen bench: opens the game in a window under Xvfb for a returning player and lets it sit
# on the start screen for a number of frames with --bench, for one or more builds, interleaved
# round by round (so every build sees the same load), and prints per build the min/median/max over
# the rounds of the busy-frame p50 and p95 and the launch line.
#
#   tools/start-screen-bench.sh [-r ROUNDS] [-f FRAMES] [-s SEED] [-k] NAME=DIR_WITH_VOXALON_BINARY ...
#
# The returning player's store is made once, by the first build playing one autoplayed match
# headless; every run starts from a fresh copy of it. -k keeps a screenshot every 2 s of each run
# under $OUT (default /tmp/start-screen-bench).
set -euo pipefail
rounds=3 frames=600 seed=5 keep=0
while getopts "r:f:s:k" o; do
  case $o in r) rounds=$OPTARG ;; f) frames=$OPTARG ;; s) seed=$OPTARG ;; k) keep=1 ;; *) exit 2 ;; esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || { echo "usage: $0 [-r ROUNDS] [-f FRAMES] [-s SEED] [-k] NAME=DIR ..." >&2; exit 2; }
out=${OUT:-/tmp/start-screen-bench}
mkdir -p "$out"
store="$out/returning.db"
first=${1#*=}
rm -f "$store" "$store"-*
"$first/Voxalon" --headless --autoplay --matches 1 --seed "$seed" --prefs "$store" > "$out/store.log" 2>&1 ||
  { echo "making the returning player's store failed: see $out/store.log" >&2; exit 1; }
results="$out/results.tsv"
: > "$results"
for ((r = 1; r <= rounds; r++)); do
  for spec in "$@"; do
    name=${spec%%=*} dir=${spec#*=}
    run="$out/$name-$r"
    rm -rf "$run" && mkdir -p "$run"
    cp "$store" "$run/prefs.db"
    shots=()
    [ $keep = 1 ] && shots=(--screenshot-dir "$run/shots" --screenshot-interval 2)
    load=$(cut -d' ' -f1 /proc/loadavg)
    xvfb-run -a -s "-screen 0 540x960x24" "$dir/Voxalon" --seed "$seed" --prefs "$run/prefs.db" --frames "$frames" \
      --bench "${shots[@]}" > "$run/report.txt" 2>&1 || true
    busy=$(grep -E '^busy ' "$run/report.txt" | head -1 || true)
    p50=$(awk '$1 == "busy" { print $2; exit }' "$run/report.txt")
    p95=$(awk '$1 == "busy" { print $3; exit }' "$run/report.txt")
    printf '%s\t%d\t%s\t%s\t%s\n' "$name" "$r" "$load" "${p50:--}" "${p95:--}" >> "$results"
    printf 'round %d %-10s load %-6s %s | %s\n' "$r" "$name" "$load" "${busy:-no busy line}" "$(grep '^launch' "$run/report.txt" || true)"
  done
done
echo
echo "min/median/max over $rounds rounds (busy frame, ms)"
for spec in "$@"; do
  name=${spec%%=*}
  line="$name"
  for col in 4 5; do
    stats=$(awk -F'\t' -v n="$name" -v c=$col '$1 == n && $c != "-" { print $c }' "$results" | sort -g |
      awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else printf "%s/%s/%s", v[1], v[int((NR + 1) / 2)], v[NR] }')
    line="$line"$'\t'"$stats"
  done
  printf '%s\n' "$line"
done | column -t -N build,busy-p50,busy-p95

#!/usr/bin/env bash
# Window bench: plays autoplayed matches in a window under Xvfb with --bench, for one or more
# builds, interleaved round by round (so every build sees the same load), and prints per build
# the min/median/max over the rounds of the busy-frame p95: all frames, in-match frames, the
# tiles sandbox and the empty frame measured in the same run, and in-match against tiles.
#
#   tools/window-bench.sh [-r ROUNDS] [-m MATCHES] [-s SEED] [-k] NAME=DIR_WITH_VOXALON_BINARY ...
#
# A build's folder is where its Voxalon executable is (src/Voxalon/bin/Release/net10.0 after
# `dotnet build -c Release`). Builds from before the bench series existed report only the
# all-frames figure. Each run gets a fresh store, so every build plays the same seeded match.
# -k keeps every run's full report and a screenshot every 5 s under $OUT (default /tmp/window-bench).
set -euo pipefail
rounds=3 matches=1 seed=5 keep=0
while getopts "r:m:s:k" o; do
  case $o in r) rounds=$OPTARG ;; m) matches=$OPTARG ;; s) seed=$OPTARG ;; k) keep=1 ;; *) exit 2 ;; esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || { echo "usage: $0 [-r ROUNDS] [-m MATCHES] [-s SEED] [-k] NAME=DIR ..." >&2; exit 2; }
out=${OUT:-/tmp/window-bench}
mkdir -p "$out"
results="$out/results.tsv"
: > "$results"
for ((r = 1; r <= rounds; r++)); do
  for spec in "$@"; do
    name=${spec%%=*} dir=${spec#*=}
    run="$out/$name-$r"
    rm -rf "$run" && mkdir -p "$run"
    shots=()
    [ $keep = 1 ] && shots=(--screenshot-dir "$run/shots" --screenshot-interval 5)
    load=$(cut -d' ' -f1 /proc/loadavg)
    xvfb-run -a -s "-screen 0 540x960x24" "$dir/Voxalon" --autoplay --matches "$matches" --seed "$seed" \
      --prefs "$run/prefs.db" --bench "${shots[@]}" > "$run/report.txt" 2>&1 || true
    all=$(awk '$1 == "busy" && $2 ~ /^[0-9]/ { print $3 }' "$run/report.txt")
    summary=$(grep '^bench-summary:' "$run/report.txt" || true)
    field() { sed -n "s/.*$1 n=[0-9]* p50=[0-9.]* p95=\([0-9.]*\).*/\1/p" <<< "$summary"; }
    ratio=$(sed -n 's/.*in-match\/tiles p95=\([0-9.]*\).*/\1/p' <<< "$summary")
    printf '%s\t%d\t%s\t%s\t%s\t%s\t%s\t%s\n' "$name" "$r" "$load" "${all:--}" "$(field in-match)" "$(field tiles)" "$(field empty)" "${ratio:-}" >> "$results"
    printf 'round %d %-10s load %-6s busy p95 %-7s in-match %-7s tiles %-7s empty %-7s in-match/tiles %s\n' \
      "$r" "$name" "$load" "${all:--}" "$(field in-match)" "$(field tiles)" "$(field empty)" "${ratio:--}"
  done
done
echo
echo "min/median/max over $rounds rounds (busy-frame p95, ms; ratio in-match/tiles)"
for spec in "$@"; do
  name=${spec%%=*}
  line="$name"
  for col in 4 5 6 7 8; do
    stats=$(awk -F'\t' -v n="$name" -v c=$col '$1 == n && $c != "" && $c != "-" { print $c }' "$results" | sort -g |
      awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else printf "%s/%s/%s", v[1], v[int((NR + 1) / 2)], v[NR] }')
    line="$line"$'\t'"$stats"
  done
  printf '%s\n' "$line"
done | column -t -N build,all-frames,in-match,tiles,empty,in-match/tiles

#!/usr/bin/env bash
# Side-by-side runs of built player programs: each round runs every program once, in an order that turns
# by one each round, so that a busy machine weighs on all alike. Each run is timed by /usr/bin/time on a
# fresh profile of its own. Prints the median wall time, processor time (user + system) and peak memory (the
# largest resident set) of each program, and the time medians' ratios to the first program's (a ratio of
# medians, not a median of the rounds' ratios).
#
#   bash bench/side-by-side.sh ROUNDS "PLAYER OPTIONS" DIR...
#   bash bench/side-by-side.sh 30 "--frames 90" /tmp/wt-97bb04d/src/Play/bin/Release/net10.0 src/Play/bin/Release/net10.0
#
# DIR is a folder holding a built Play.dll (dotnet build src/Play -c Release, or another build of it).
set -euo pipefail
if [ $# -lt 3 ]; then
    sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'
    exit 2
fi

rounds=$1
options=$2
shift 2
dirs=("$@")
for dir in "${dirs[@]}"; do
    [ -f "$dir/Play.dll" ] || { echo "No Play.dll in $dir." >&2; exit 2; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
order=("${!dirs[@]}")
for _ in $(seq 1 "$rounds"); do
    for i in "${order[@]}"; do
        # shellcheck disable=SC2086 # the options are words
        /usr/bin/time -o "$work/time" -f "%e %U %S %M" dotnet "${dirs[$i]}/Play.dll" $options --profile "$work/profile.json" > /dev/null
        rm -f "$work/profile.json"
        echo "$i $(cat "$work/time")" >> "$work/runs"
    done
    order=("${order[@]:1}" "${order[0]}")
done

median() { sort -n | awk '{v[NR] = $1} END {print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2)}'; }
printf '%-60s %8s %8s %8s %10s %10s\n' "program ($rounds runs each: $options)" "wall s" "cpu s" "peak MB" "wall/first" "cpu/first"
for i in "${!dirs[@]}"; do
    wall=$(awk -v i="$i" '$1 == i {print $2}' "$work/runs" | median)
    cpu=$(awk -v i="$i" '$1 == i {print $3 + $4}' "$work/runs" | median)
    peak=$(awk -v i="$i" '$1 == i {print $5 / 1024}' "$work/runs" | median)
    if [ "$i" = 0 ]; then first_wall=$wall; first_cpu=$cpu; fi
    awk -v d="${dirs[$i]}" -v w="$wall" -v c="$cpu" -v m="$peak" -v fw="$first_wall" -v fc="$first_cpu" \
        'BEGIN {printf "%-60s %8.3f %8.3f %8.1f %10.2f %10.2f\n", d, w, c, m, w / fw, c / fc}'
done

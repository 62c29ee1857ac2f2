#!/usr/bin/env bash
# Runs bench cases on two git revisions back to back and prints a before/after table.
#
#   bench/compare.sh [-r ROUNDS] [-o DIR] [-x "CASE..."] [-c|--content REV] BEFORE AFTER [CASE...]
#
# Each revision is checked out in a temporary worktree and built in Release once; then every case (default: every
# case either build lists, less those -x leaves out) runs on BEFORE and AFTER one right after the other, ROUNDS
# times (default 1), the order swapped each round so a drift of the machine's load falls on both sides. A figure is the median of its rounds.
# Raw output, with the load average before each run, is kept in DIR (default: a new temporary folder).
# -c REV puts REV's content/ folder in both worktrees before they build, so both builds play the same levels, menus
# and sounds and the table compares code alone (a build that cannot read that content says so in its runs).
# Timings mean little on a busy machine; allocation counts do not depend on it. render-* cases get their own
# virtual screen when xvfb-run is there.
set -euo pipefail

rounds=1 out="" skip="" content_rev=""
args=()
for a in "$@"; do [ "$a" = --content ] && args+=(-c) || args+=("$a"); done
set -- "${args[@]+"${args[@]}"}"
while getopts "r:o:x:c:h" opt; do
  case $opt in
    r) rounds=$OPTARG ;;
    o) out=$OPTARG ;;
    x) skip=$OPTARG ;;
    c) content_rev=$OPTARG ;;
    *) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
if [ $# -lt 2 ]; then sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 2; fi
case $rounds in ''|*[!0-9]*|0) echo "compare: ROUNDS must be a whole number above 0" >&2; exit 2 ;; esac
before_rev=$1 after_rev=$2; shift 2

repo=$(git -C "$(dirname "$0")" rev-parse --show-toplevel)
before_sha=$(git -C "$repo" rev-parse --verify --quiet "$before_rev^{commit}") || { echo "compare: no revision $before_rev" >&2; exit 2; }
after_sha=$(git -C "$repo" rev-parse --verify --quiet "$after_rev^{commit}") || { echo "compare: no revision $after_rev" >&2; exit 2; }
content_sha=""
if [ -n "$content_rev" ]; then
  content_sha=$(git -C "$repo" rev-parse --verify --quiet "$content_rev^{commit}") || { echo "compare: no revision $content_rev" >&2; exit 2; }
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/zonefall-compare.XXXXXX")
out=${out:-$work/runs}
mkdir -p "$out"
cleanup() {
  for side in before after; do
    [ -d "$work/$side" ] && git -C "$repo" worktree remove --force "$work/$side" >/dev/null 2>&1 || true
  done
  git -C "$repo" worktree prune >/dev/null 2>&1 || true
  case $out in "$work"/*) ;; *) rm -rf "$work" ;; esac
}
trap cleanup EXIT

export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for side in before after; do
  sha=$before_sha; [ $side = after ] && sha=$after_sha
  git -C "$repo" worktree add --detach --quiet "$work/$side" "$sha"
  if [ -n "$content_sha" ]; then
    rm -rf "$work/$side/content"
    git -C "$repo" archive "$content_sha" content | tar -x -C "$work/$side"
    echo "compare: $side plays the content of $(git -C "$repo" log -1 --format='%h' "$content_sha")" >&2
  fi
  echo "compare: building $side ($(git -C "$repo" log -1 --format='%h %s' "$sha" | cut -c1-70)) in Release" >&2
  if ! dotnet build -c Release "$work/$side/bench" >"$out/$side.build" 2>&1; then
    echo "compare: the $side build failed, see $out/$side.build" >&2; exit 1
  fi
done

list() { (cd "$work/$1" && dotnet run -c Release --no-build --project bench -- --list) | sed -n 's/^cases: //p' | tr ' ' '\n'; }
if [ $# -gt 0 ]; then cases=("$@"); else mapfile -t cases < <( { list before; list after; } | sort -u | grep .); fi
if [ -n "$skip" ]; then
  kept=(); for c in "${cases[@]}"; do case " $skip " in *" $c "*) ;; *) kept+=("$c") ;; esac; done; cases=("${kept[@]}")
fi

run() { # side case round
  local log="$out/$2.$1.$3"
  echo "load $(cut -d' ' -f1 /proc/loadavg)" >"$log"
  local cmd=(timeout 900 dotnet run -c Release --no-build --project bench -- "$2")
  case $2 in render-*) command -v xvfb-run >/dev/null && cmd=(xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}") ;; esac
  (cd "$work/$1" && "${cmd[@]}") >>"$log" 2>&1 || echo "exit $?" >>"$log"
}

for c in "${cases[@]}"; do
  for ((i = 1; i <= rounds; i++)); do
    echo "compare: $c round $i/$rounds" >&2
    if (( i % 2 )); then run before "$c" $i; run after "$c" $i; else run after "$c" $i; run before "$c" $i; fi
  done
done

content_short=""; [ -n "$content_sha" ] && content_short=$(git -C "$repo" rev-parse --short "$content_sha")
python3 - "$out" "$rounds" "$(git -C "$repo" rev-parse --short "$before_sha")" "$(git -C "$repo" rev-parse --short "$after_sha")" "$content_short" "${cases[@]}" <<'EOF'
import os, statistics, sys

out, rounds, before, after, content, cases = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4], sys.argv[5], sys.argv[6:]

def figures(path):
    """The "name value" lines of one run, and the load average it started at; other lines are not figures."""
    found, load, failed = {}, "?", False
    if not os.path.exists(path):
        return found, load, True
    for line in open(path, encoding="utf-8", errors="replace"):
        parts = line.split()
        if len(parts) == 2 and parts[0] == "load":
            load = parts[1]
        elif len(parts) == 2 and parts[0] == "exit":
            failed = True
        elif len(parts) == 2:
            try:
                found[parts[0]] = float(parts[1])
            except ValueError:
                pass
    return found, load, failed

def fmt(v):
    return "-" if v is None else (f"{v:.0f}" if abs(v) >= 1000 else f"{v:.4g}")

rows, notes = [], []
for c in cases:
    runs = {side: [figures(os.path.join(out, f"{c}.{side}.{i}")) for i in range(1, rounds + 1)] for side in ("before", "after")}
    names = []
    for side in ("before", "after"):
        for found, _, _ in runs[side]:
            names += [n for n in found if n not in names]
    for side in ("before", "after"):
        if any(failed for _, _, failed in runs[side]):
            notes.append(f"{c} failed on {side}: see {out}/{c}.{side}.*")
    loads = "/".join(load for side in ("before", "after") for _, load, _ in runs[side])
    if not names:
        rows.append((c, "(no figures)", None, None, "", loads))
    for n in names:
        med = {}
        for side in ("before", "after"):
            vals = [found[n] for found, _, _ in runs[side] if n in found]
            med[side] = statistics.median(vals) if vals else None
        b, a = med["before"], med["after"]
        change = "" if b is None or a is None else ("=" if a == b else ("new" if b == 0 else f"{(a - b) / abs(b) * 100:+.1f}%"))
        rows.append((c, n, b, a, change, loads))

w = max([len("figure")] + [len(r[1]) for r in rows])
print(f"{'case':<22} {'figure':<{w}} {'before ' + before:>16} {'after ' + after:>16} {'change':>8}  load")
for c, n, b, a, change, loads in rows:
    print(f"{c:<22} {n:<{w}} {fmt(b):>16} {fmt(a):>16} {change:>8}  {loads}")
for note in notes:
    print("note: " + note)
print(f"(median of {rounds} round(s); raw runs in {out})")
if content:
    print(f"(both builds played the content/ of {content})")
EOF

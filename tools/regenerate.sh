#!/usr/bin/env bash
# Writes every generated file under content/ from the generators in tools/ (the intro movie is made apart, by make-movie.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
for g in tools/gen_animation.py tools/gen_prefabs.py tools/gen_sounds.py \
         tools/level/make_level.py tools/level/make_harbour.py tools/menu/make_menu.py; do
  python3 "$g" >/dev/null
done

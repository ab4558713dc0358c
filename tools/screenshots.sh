#!/usr/bin/env bash
# Writes the screenshots in docs/ from the real window under a virtual display.
# Usage: tools/screenshots.sh   (needs xvfb-run; run from the repository root)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/CardRelay -c Release -nologo -v quiet
BIN=src/CardRelay/bin/Release/net10.0/cardrelay
OUT=docs
TMP=$(mktemp -d)
mkdir -p "$OUT"

shot() { # name, then cardrelay arguments
  local name=$1; shift
  local data; data=$(mktemp -d -p "$TMP")
  xvfb-run -a -s "-screen 0 1280x1024x24" "$BIN" --seed 3 --fixed-step --data-dir "$data" --screenshot "$OUT/$name.png" "$@" >/dev/null 2>&1 || echo "screenshot $name failed"
}

script() { # name, json steps → a script file
  local f="$TMP/$1.json"; echo "{\"steps\": [$2]}" > "$f"; echo "$f"
}

for L in 1 7 13 25 40 80; do shot "level$L" --level "$L" --frames 160; done
# a bonus level is played only as the furthest level reached
shot level12 --level 12 --script "$(script gallery '{"wait": 2.6}')"
sed -i 's/{"steps"/{"state": {"max_level": 12}, "steps"/' "$TMP/gallery.json"
shot level12 --level 12 --script "$TMP/gallery.json"
shot bloom_on --level 40 --frames 160
shot bloom_off --level 40 --frames 160 --effects off
shot window_wide --size 1280x720 --frames 160
shot window_tall --size 400x1000 --frames 160
shot loading --frames 30
shot main_menu --frames 160
shot skin_shop --script "$(script skins '{"wait": 2}, {"press": "Skin_open"}, {"wait": 0.6}')"
shot level_list --script "$(script list '{"wait": 2}, {"press": "Leve_open"}, {"wait": 0.6}')"
shot shop --script "$(script shop '{"wait": 2}, {"press": "Shop_open"}, {"wait": 0.6}')"
shot in_flight --script "$(script fly '{"wait": 2}, {"throw": {"offset": [0, 0], "bend": 0.12}}, {"wait": 0.55}')"
# the stored line of level 5 (four straight throws), then time for the stars to pop in
straight='{"throw": {"offset": [0, 0], "bend": 0}}'
shot result_win --level 5 --script "$(script win "{\"wait\": 1.5}, $straight, $straight, $straight, $straight, {\"until\": \"panel:name=over_ui\", \"timeout\": 20}, {\"wait\": 1.5}")"
shot offers --ads demo --level 8 --frames 150
# a failed third throw on level 10: two throws bent round its walls, then a straight one into the third wall
# (`cardrelay report --level 10 --throws` lists the throws that win each stage)
play='{"throw": {"offset": [0, 0], "bend": 0.1}}, {"throw": {"offset": [0, 0], "bend": 0.1}}, {"throw": {"offset": [0, 0], "bend": 0}}'
shot revival --ads demo --level 10 --script "$(script revival "{\"wait\": 1.5}, {\"press\": \"Closs_this\"}, $play, {\"until\": \"panel:name=revival_ui\", \"timeout\": 12}, {\"wait\": 2.5}")"
shot result_fail --level 10 --script "$(script fail "{\"wait\": 1.5}, $play, {\"until\": \"panel:name=over_ui\", \"timeout\": 12}, {\"wait\": 1}")"
shot daily --script "$(script daily '{"wait": 2}, {"press": "Day_open"}, {"wait": 0.6}')"
shot finale_wave --level 7 --autoplay --frames 905
shot finale_burst --level 8 --autoplay --frames 900
shot catch --level 1 --autoplay --frames 252
shot preview_line --script "$(script line '{"wait": 2.2}, {"drag": [[270, 110], [250, 260], [245, 420], [262, 560], [290, 640]], "duration": 3}')" --frames 250
shot cut --level 10 --autoplay --frames 440
shot pickup --level 8 --autoplay --frames 180
shot volley --level 5 --volley 6 --autoplay --frames 215
shot break --level 10 --frames 632 --script "$(script break "{\"wait\": 1.5}, $play, {\"wait\": 3}")"
echo "written to $OUT/"

#!/usr/bin/env bash
# Makes the screenshots of the README: each screen in the real window on a virtual display (Xvfb), driven by
# a short script of input, with fixed seeds and steps so that a rerun draws the same frames.
# Needs the .NET SDK, xvfb-run (package xvfb), Mesa and a CJK font (fonts-wqy-microhei) for the Chinese shot.
#   docs/screenshots.sh            # writes docs/*.png
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# one run of the game: name, language, then switches; the script comes on standard input
shot() {
    local name=$1 lang=$2 dll=$3
    shift 3
    cat > "$work/$name.script"
    echo "$name"
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$work/$name-data" --seed 7 --fixed-dt 0.0166667 \
        --lang "$lang" --ads always-ready --script "$work/$name.script" "$@" > "$work/$name.log" 2>&1 \
        || { cat "$work/$name.log"; exit 1; }
    cp "$work/$name.png" "docs/$name.png"
}

dotnet build src/PebbleStorm -v quiet -nologo -o "$work/game" > /dev/null
game="$work/game/PebbleStorm.dll"

shot main-menu English "$game" <<EOS
90 screenshot $work/main-menu.png
90 quit
EOS

# a game in progress: the gallery's player (tutorial done, items in the bag) drops a few pieces
shot game English "$game" --gallery BattlePanel <<EOS
180 key press Left
181 key press Left
182 key press Left
183 key press Left
184 key press Space
230 key press Right
231 key press Right
232 key press Right
233 key press Right
234 key press Space
280 key press Up
281 key press Space
330 key press Left
331 key press Left
332 key down Down
360 key up Down
400 screenshot $work/game.png
400 quit
EOS

shot game-over English "$game" --gallery FailurePanel <<EOS
60 screenshot $work/game-over.png
60 quit
EOS

shot shop English "$game" --gallery ShopPanel <<EOS
60 screenshot $work/shop.png
60 quit
EOS

# the settings, then their controls page, waiting for the new key of "Move left"
shot controls English "$game" --gallery SettingPanel <<EOS
30 click ControlsButton
60 click Row_1/KeyButton
80 screenshot $work/controls.png
80 quit
EOS

# a new player's first game in Chinese, played through the tutorial with the keys: its last drop clears
# the two rows of the prepared board, and the "Level 2" banner comes up in Chinese
shot battle-chinese Chinese "$game" <<EOS
90 click Content/StartButton
545 key press Up
645 key down Down
700 key up Down
705 key press Right
905 key press Space
970 screenshot $work/battle-chinese.png
970 quit
EOS

dotnet build src/PebbleStorm -v quiet -nologo -p:DevVersion=true -o "$work/dev" > /dev/null
shot developer-panel English "$work/dev/PebbleStorm.dll" --gallery BattlePanel <<EOS
200 key press Space
240 key press F12
300 screenshot $work/developer-panel.png
300 quit
EOS

#!/usr/bin/env bash
# Pictures of every screen of the game, in English and Korean, for the README and for reviewing a change:
# docs/screenshots/<language>/<screen>.png at 540x960 (half the game's 1080x1920 layout).
#
#   tools/screenshots.sh            # both languages
#   tools/screenshots.sh ko         # only Korean
#   KEEP=1 tools/screenshots.sh     # also keep the full-size pictures and the logs (the script says where)
#
# It builds the game once, then runs it under xvfb-run with a fixed seed, each screen in a fresh data folder,
# reaching it with the game's own options: --scene, --autoplay, --press-on-log/--press-key and
# --screenshot-on-log for what a log line marks, and --frames/--screenshot for what rests on screen. Only the
# title's gear and ranking buttons have no key, so xdotool clicks them, at the places TitleScene lays them out.
# Needs: the .NET SDK, xvfb-run, xdotool, ImageMagick's convert, and the window's libraries (see README).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
languages=("$@")
[ ${#languages[@]} -gt 0 ] || languages=(en ko)
for tool in xvfb-run xdotool convert; do
    command -v "$tool" >/dev/null || { echo "screenshots: $tool is not installed" >&2; exit 1; }
done

echo "screenshots: building the game"
dotnet build src/Zandrel.Desktop -nologo -v quiet -clp:ErrorsOnly
bin="$root/src/Zandrel.Desktop/bin/Debug/net10.0"
game="$bin/Zandrel.Desktop"
work="$(mktemp -d -t zandrel-screens-XXXXXX)"
[ -n "${KEEP:-}" ] || trap 'rm -rf "$work"' EXIT

# The default 540x960 window; layout units (x right, y up from the middle of the 1080x1920 screen) map onto it at
# half size. These are the title's gear, ranking and information buttons (TitleScene.cs: RankingY, and the setting
# group's third button at SettingRowY + GroupFirstY + 2 × GroupStep).
window_x() { echo $(( (540 + $1) / 2 )); }
window_y() { echo $(( (960 - $1) / 2 )); }
gear=("$(window_x 400)" "$(window_y -660)")
ranking=("$(window_x 0)" "$(window_y -115)")
info=("$(window_x 400)" "$(window_y -70)")

# A save file (GameData.dat, the MS-NRBF record the game writes) with the given hi stage, so the stage select screen
# and the stage ad can be shown without playing every stage first.
save_with_hi_stage() {
    local folder="$1" hi="$2" library="Zandrel"
    mkdir -p "$folder"
    {
        printf '\x00\x01\x00\x00\x00\xff\xff\xff\xff\x01\x00\x00\x00\x00\x00\x00\x00'
        printf '\x0c\x02\x00\x00\x00'"$(printf '\\x%02x' ${#library})"'%s' "$library"
        printf '\x05\x01\x00\x00\x00\x08GameData\x04\x00\x00\x00'
        printf '\x07hiScore\x09isMusicOn\x16isGameStartedFirstTime\x07hiStage'
        printf '\x00\x00\x00\x00\x08\x01\x01\x08\x02\x00\x00\x00'
        printf '\x00\x00\x00\x00\x01\x00'"$(printf '\\x%02x' "$hi")"'\x00\x00\x00\x0b'
    } >"$folder/GameData.dat"
}

failed=0

# shot LANGUAGE NAME DATA-FOLDER [--click X Y [--then-click X Y]] GAME-OPTIONS...
# Runs the game once and writes its picture: the --screenshot-on-log-file if the options ask for one (the game is
# stopped once it is written; --frames is only the limit), else the --screenshot of the last frame of --frames.
# --click clicks the window as soon as it shows; --then-click 1.5 s later, after the previous click's animation.
shot() {
    local lang="$1" name="$2" data="$3"
    shift 3
    local clicks="" args=()
    while [ $# -gt 0 ]; do
        case "$1" in
        --click) clicks+=" mousemove --window %1 $2 $3 mousedown 1 mouseup 1"; shift 3 ;;
        --then-click) clicks+=" sleep 1.5 mousemove --window %1 $2 $3 mousedown 1 mouseup 1"; shift 3 ;;
        *) args+=("$1"); shift ;;
        esac
    done
    local full="$work/$lang/$name.png" log="$work/$lang/$name.log"
    args=(--data-dir "$data" --language "$lang" --seed 7 --log-file "$log" "${args[@]}")
    if [[ " ${args[*]} " == *" --screenshot-on-log "* ]]; then
        args+=(--screenshot-on-log-file "$full")
    else
        args+=(--screenshot "$full")
    fi
    mkdir -p "$work/$lang" "docs/screenshots/$lang"
    rm -f "$full" "$log"
    # In the virtual display: the game, xdotool's clicks once its window shows, and a watch that ends the game
    # when the picture asked for by a log line has been written.
    local script='"$0" "$@" & game=$!
        if [ -n "$CLICKS" ]; then xdotool search --sync --onlyvisible --name "^Zandrel\$" $CLICKS & fi
        while kill -0 $game 2>/dev/null; do
            if grep -q "^Screenshot written to" "$LOG" 2>/dev/null; then kill $game; break; fi
            sleep 0.2
        done
        wait $game'
    CLICKS="$clicks" LOG="$log" xvfb-run -a -s "-screen 0 1280x1024x24" sh -c "$script" "$game" "${args[@]}" >/dev/null 2>&1 || true
    if [ -s "$full" ]; then
        convert "$full" -resize 540x960 -strip "docs/screenshots/$lang/$name.png"
        echo "screenshots: $lang/$name.png"
    else
        echo "screenshots: $lang/$name.png was not taken (log: $log)" >&2
        failed=1
    fi
}

screens() {
    local lang="$1" d="$work/$1/data"
    mkdir -p "$d"

    shot "$lang" title "$d/title" --scene 0_TITLE --frames 120
    shot "$lang" title-settings "$d/settings" --click "${gear[@]}" --scene 0_TITLE --frames 150
    # The info button is in the setting group; a panel of its own is drawn only if it opens one.
    shot "$lang" title-info "$d/info" --click "${gear[@]}" --then-click "${info[@]}" --scene 0_TITLE --frames 240
    # (The banner at the bottom changes by itself, so only the screen above it is compared.)
    local differ
    differ="$(compare -metric AE -fuzz 3% \
        <(convert "docs/screenshots/$lang/title-settings.png" -crop 540x800+0+0 +repage png:-) \
        <(convert "docs/screenshots/$lang/title-info.png" -crop 540x800+0+0 +repage png:-) null: 2>&1 | cut -d' ' -f1 || true)"
    if [ -f "docs/screenshots/$lang/title-info.png" ] && [ "${differ%.*}" -lt 3000 ] 2>/dev/null; then
        rm "docs/screenshots/$lang/title-info.png"
        echo "screenshots: $lang/title-info.png left out: the info button opens no panel"
    fi

    save_with_hi_stage "$d/stages" 5
    shot "$lang" stage-select "$d/stages" --scene 1_STAGE --frames 120
    # A tap on a locked egg: stage 4 of a first start (stages 1 and 2 are open), whose egg sits at (330, 511)
    # (StageScene.EggCentre).
    shot "$lang" stage-locked "$d/locked" --scene 1_STAGE --ads off --click "$(window_x 330)" "$(window_y 511)" \
        --screenshot-on-log "Stage locked : 4" --screenshot-on-log-after 12 --frames 600

    # The mode select that the title's Play (Enter) opens.
    shot "$lang" mode-select "$d/modes" --press-on-log "Play BGM" --press-key Enter \
        --screenshot-on-log "Mode select opened" --screenshot-on-log-after 40 --frames 600
    # Time attack from the title's Play (Enter), played by the autoplayer (which skips the mode select).
    shot "$lang" play "$d/play" --press-on-log "Play BGM" --press-key Enter --autoplay 1 \
        --screenshot-on-log "After current Pan : 6" --screenshot-on-log-after 20 --frames 3000
    shot "$lang" pause "$d/pause" --scene 2_PAN --press-on-log "TimeLevel" --press-key Escape --frames 150
    shot "$lang" wrong-answer "$d/wrong" --press-on-log "Play BGM" --press-key Enter --autoplay 0 \
        --screenshot-on-log "callWrongX" --screenshot-on-log-after 8 --frames 3000
    # Stage 2 from the stage select screen of a first start (Enter starts the highest open stage), cleared by the
    # autoplayer. The menu slides in 1.1 s after the clear and the autoplayer presses Next 2 s after that; a picture
    # taken after that press (a slow frame rate) is taken again sooner.
    local after
    for after in 90 45 24; do
        shot "$lang" next-stage "$d/next-$after" --scene 1_STAGE --press-on-log "Hi Stage" --press-key Enter --autoplay 1 \
            --screenshot-on-log "Stage Clear : 2" --screenshot-on-log-after "$after" --frames 3000
        grep -q "^Next Stage Button" "$work/$lang/next-stage.log" || break
        echo "screenshots: $lang/next-stage.png came after the menu had gone; again, sooner"
    done
    # A time attack (the autoplayer presses Play) answered wrong every time until its bar runs dry: the game-over
    # menu, and the ranking that slides in
    # two seconds later with the score posted.
    shot "$lang" game-over "$d/over" --autoplay 0 --screenshot-on-log "====GAME OVER====" --screenshot-on-log-after 240 --frames 6000
    # The title's ranking, on the same data folder: the leaderboard now holds that score.
    shot "$lang" ranking "$d/over" --click "${ranking[@]}" --scene 0_TITLE --frames 300
    shot "$lang" share "$d/share" --press-on-log "====GAME OVER====" --press-key S --autoplay 0 \
        --screenshot-on-log "Share panel open" --screenshot-on-log-after 30 --frames 6000
    # The video ad before a stage of 6 or above: Enter on the stage select screen starts stage 7.
    save_with_hi_stage "$d/ad" 6
    shot "$lang" ad "$d/ad" --ads on --scene 1_STAGE --press-on-log "Hi Stage" --press-key Enter \
        --screenshot-on-log "Short Ad is Ready" --screenshot-on-log-after 30 --frames 600

    # The play screen without its equation tables: a copy of the build (hard links) with the database emptied.
    local broken="$work/$lang/broken-build"
    rm -rf "$broken"
    cp -al "$bin" "$broken"
    rm "$broken/assets/data/equations.db"
    : >"$broken/assets/data/equations.db"
    game="$broken/Zandrel.Desktop" shot "$lang" data-error "$d/error" --scene 2_PAN --frames 120
    return "$failed"
}

pids=()
for lang in "${languages[@]}"; do
    case "$lang" in
    en | ko) screens "$lang" & pids+=($!) ;;
    *) echo "screenshots: '$lang' is not a language of the game (en, ko)" >&2; exit 2 ;;
    esac
done
for pid in "${pids[@]}"; do
    wait "$pid" || failed=1
done
[ -z "${KEEP:-}" ] || echo "screenshots: full-size pictures and logs kept in $work"
exit "$failed"

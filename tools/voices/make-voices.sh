#!/usr/bin/env bash
# make-voices.sh - regenerates the soldier's radio call-outs of Ironyard.
#
# Every line is spoken by espeak-ng and then roughed up with sox so it sounds like a squad radio:
# band-limited to the 300-3400 Hz of a handset, a touch of overdrive and compression, normalised to
# -1 dB, silence trimmed at both ends, a short breath of silence kept so the click of the key is not
# cut. Output: mono, 22050 Hz, 16-bit PCM WAV, one file per call-out, in src/Game/Assets/Audio/.
# The game loads them by file name, so the names below are the clip names and must not change.
#
# Needs: espeak-ng and sox (Debian: apt-get install -y espeak-ng sox).
# Usage: tools/voices/make-voices.sh            (from anywhere; writes into the repo)
#        VOICE=en-us+m3 SPEED=165 tools/voices/make-voices.sh   (try another voice)
#
# Idempotent: each run overwrites the same files from the same text with dither off, so running it
# twice gives the same bytes and running it on a clean tree changes nothing.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$here/../../src/Game/Assets/Audio"
voice="${VOICE:-en-us+m3}"
speed="${SPEED:-165}"

for tool in espeak-ng sox; do
    if ! command -v "$tool" >/dev/null 2>&1; then
        echo "make-voices: '$tool' not found; install it with: apt-get install -y espeak-ng sox" >&2
        exit 1
    fi
done

mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# name|line|pitch (espeak 0-99; a little higher when the soldier is under pressure)
lines=(
    "LetsGo|Let's go!|45"
    "AllClear|All clear!|40"
    "BombIsPresendInTheLevel|Heads up, there's a bomb in the area. Find it, and defuse it.|40"
    "CovermeIMReloading|Cover me, I'm reloading!|50"
    "IMDefusingBomb|I'm defusing the bomb, cover me!|48"
    "BombDefused|Bomb defused.|40"
    "HeadshotSound|Headshot!|50"
)

for entry in "${lines[@]}"; do
    IFS='|' read -r name text pitch <<<"$entry"
    raw="$tmp/$name.raw.wav"
    espeak-ng -v "$voice" -s "$speed" -p "$pitch" -a 180 -w "$raw" "$text"
    # Order matters: trim the silence first (on the clean voice), then band-limit, drive and squash,
    # then normalise last so the overdrive cannot push it past -1 dB. The gains leave the filters
    # headroom, so nothing clips on the way.
    sox -D -R "$raw" -r 22050 -c 1 -b 16 -e signed-integer "$out/$name.wav" \
        channels 1 rate 22050 \
        silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse \
        gain -6 highpass 300 lowpass 3400 \
        overdrive 6 20 gain -5 \
        compand 0.005,0.12 -60,-60,-30,-14,-10,-6,0,-3 -3 \
        gain -3 highpass 300 lowpass 3400 \
        pad 0.04 0.08 \
        norm -1
    size=$(stat -c %s "$out/$name.wav")
    echo "make-voices: $name.wav ($size bytes)"
done

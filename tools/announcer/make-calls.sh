#!/usr/bin/env bash
# Makes the ring announcer's calls: each line spoken by espeak-ng, then given the voice of a man on a
# public-address system in a hall (lower pitch, a broad chest, compression, the arena's reverb), trimmed,
# levelled and written as 16-bit mono WAV at 22.05 kHz into the game's content, where the build embeds them.
#
# Run it again after changing a line or the processing, and commit the clips with the change:
#     tools/announcer/make-calls.sh
# Needs the Debian packages espeak-ng and sox (apt-get install espeak-ng sox). Nothing of it is needed to
# build or run the game. sox runs in its repeatable mode, so the same versions of both give the same clips
# byte for byte; another espeak-ng may speak a little differently.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../../src/Ringside.Game/content/calls}"
mkdir -p "$out"
for tool in espeak-ng sox; do
    command -v "$tool" >/dev/null || { echo "make-calls: $tool is missing (apt-get install espeak-ng sox)" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# A low male voice, slower than speech and drawn out, as an announcer calls across a hall.
voice="en-us+m3"
speed=125
pitch=30

# name|what is said (SSML: the stressed word is held longer and louder)
calls=(
    "round-one|Round <emphasis level=\"strong\">one!</emphasis>"
    "round-two|Round <emphasis level=\"strong\">two!</emphasis>"
    "round-three|Round <emphasis level=\"strong\">three!</emphasis>"
    "fight|<emphasis level=\"strong\">Fight!</emphasis>"
    "knock-out|Knock <emphasis level=\"strong\">out!</emphasis>"
    "time|<emphasis level=\"strong\">Time!</emphasis>"
    "you-win|You <emphasis level=\"strong\">win!</emphasis>"
    "you-lose|You <emphasis level=\"strong\">lose.</emphasis>"
)

for call in "${calls[@]}"; do
    name="${call%%|*}"
    line="${call#*|}"
    espeak-ng -m -v "$voice" -s "$speed" -p "$pitch" -a 150 -w "$work/$name.wav" \
        "<speak><prosody rate=\"slow\">$line</prosody></speak>"
    # -G keeps every stage clear of clipping. In order: cut the silence espeak-ng leaves at the start; lower the
    # voice by a minor third, keep it to the band a hall speaker gives and fill out its chest and presence;
    # squeeze it so every word carries (a public-address compressor); the hall: a big, fairly dark room with a
    # short pre-delay; the reverb tail cut once it has fallen 60 dB.
    sox -R -G "$work/$name.wav" -e floating-point -b 32 "$work/$name-hall.wav" \
        silence 1 0.005 -45d \
        highpass 100 lowpass 7000 pitch -300 bass +5 120 equalizer 2500 1.2q +4 gain -9 \
        compand 0.005,0.15 6:-70,-70,-40,-22,-20,-10,0,-6 0 -20 0.005 \
        reverb 40 55 90 100 25 -3 \
        reverse silence 1 0.01 -60d reverse
    # Soft ends so nothing clicks, the loudest moment at -1 dBFS, and 22.05 kHz mono like the game's other sounds.
    sox -R "$work/$name-hall.wav" -r 22050 -c 1 -b 16 "$out/$name.wav" fade t 0.005 0 0.06 gain -n -1
    printf '%-12s %5.2f s\n' "$name" "$(soxi -D "$out/$name.wav")"
done

#!/usr/bin/env bash
# Regenerates the small media fixtures of the engine tests: a 1.5 s mono tone as MP3 and as
# 16-bit and 8-bit WAV, and two pictures of known size (PNG with transparency, JPEG).
# Needs sox, lame and ImageMagick.
set -euo pipefail
out="$(cd "$(dirname "$0")/.." && pwd)/tests/Lanqi.Engine.Tests/Fixtures"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

sox -n -r 44100 -c 1 -b 16 "$tmp/tone.wav" synth 1.5 sine 440 vol 0.5
lame --quiet -b 64 "$tmp/tone.wav" "$out/tone-1500ms.mp3"
cp "$tmp/tone.wav" "$out/tone-1500ms-16bit-mono.wav"
sox -n -r 22050 -c 2 -b 8 "$out/tone-1000ms-8bit-stereo.wav" synth 1.0 sine 330 vol 0.5
convert -size 37x21 xc:'rgba(255,0,0,0.5)' "$out/picture-37x21.png"
convert -size 64x48 gradient:blue-yellow -quality 85 "$out/picture-64x48.jpg"
ls -l "$out"

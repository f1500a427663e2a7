#!/usr/bin/env bash
# Makes the app's packaged sound clips with sox: short, soft, clearly different from each other.
# Output: src/Lanqi.App/resources/sounds/<name>.wav (22.05 kHz, mono, 16 bit). Re-run after editing.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Lanqi.App/resources/sounds
mkdir -p "$out"
tmp="$(mktemp -d)"; trap 'rm -rf "$tmp"' EXIT
fmt=(-r 22050 -c 1 -b 16)

# tone FILE SECONDS FREQ [shape] : a plucked note with a quick attack and a soft tail.
tone() {
  local file=$1 len=$2 freq=$3 shape=${4:-sine}
  sox -n "${fmt[@]}" "$file" synth "$len" "$shape" "$freq" fade q 0.004 "$len" "$(awk "BEGIN{print $len*0.8}")" gain -n -6
}
# notes OUT SECONDS FREQ... : notes one after another.
notes() {
  local outfile=$1 len=$2; shift 2
  local parts=() i=0
  for f in "$@"; do tone "$tmp/n$i.wav" "$len" "$f"; parts+=("$tmp/n$i.wav"); i=$((i+1)); done
  sox "${parts[@]}" "$outfile"
}

# 1 system key: a round, soft "pop".
sox -n "${fmt[@]}" "$out/音效_系统控制按钮.wav" synth 0.09 sine 660-440 fade q 0.003 0.09 0.07 gain -n -8
# 2 empty cell: a light wooden tick.
sox -n "${fmt[@]}" "$out/音效_点击空格子.wav" synth 0.05 triangle 1200 fade q 0.002 0.05 0.045 gain -n -10
# 3 number cell / pad key: a brighter pluck.
sox -n "${fmt[@]}" "$out/音效_点击数字格子.wav" synth 0.11 pluck 988 fade q 0.002 0.11 0.09 gain -n -8
# 4 clear all: a quick downward sweep.
sox -n "${fmt[@]}" "$out/音效_清空.wav" synth 0.28 sine 1400-300 fade q 0.01 0.28 0.2 gain -n -9
# 5 delete: a short low blip.
sox -n "${fmt[@]}" "$out/音效_删除.wav" synth 0.08 square 330 gain -6 lowpass 1800 fade q 0.003 0.08 0.06 gain -n -12
# 6 submit: a bright rising two-note chime.
notes "$out/音效_1.wav" 0.12 784 1175
# default: one soft bell.
sox -n "${fmt[@]}" "$out/音效_2.wav" synth 0.25 sine 1047 fade q 0.005 0.25 0.22 gain -n -9

# Verdicts: right (happy arpeggio), try again (gentle down step), finished wrong (slow descent).
notes "$out/答对.wav" 0.13 523 659 784 1047
notes "$out/失败再试试.wav" 0.18 587 494
notes "$out/失败结束.wav" 0.22 494 440 392

ls -l "$out"

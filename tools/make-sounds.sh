#!/usr/bin/env bash
# Makes the app's packaged sound clips with espeak-ng and sox.
#  - Sound effects: short (under 0.4 s), soft, non-verbal bells and pops, clearly different from
#    each other, so a tap answers at once and quick taps do not pile up.
#  - Verdict and praise clips: a little jingle, then a cheerful spoken line in Mandarin.
# Output: src/Lanqi.App/resources/sounds/<name>.wav (22.05 kHz, mono, 16 bit). The same tools give
# the same files (sox runs in repeatable mode), so re-running changes nothing unless this script
# or the tools' versions changed. Needs: espeak-ng (with its Mandarin voice), sox.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Lanqi.App/resources/sounds
mkdir -p "$out"
tmp="$(mktemp -d)"; trap 'rm -rf "$tmp"' EXIT
fmt=(-r 22050 -c 1 -b 16)
sx() { sox -R -V1 "$@"; }
calc() { awk "BEGIN{printf \"%.4f\", $1}"; }

# The Mandarin voice that reads Chinese characters (the plain "cmn" voice spells them out as
# Latin pinyin with English tone numbers). A bright, friendly variant, a little higher and brisker
# than the default, for children.
VOICE="cmn-latn-pinyin+f4"
if ! espeak-ng --voices=cmn 2>/dev/null | grep -q "cmn-latn-pinyin"; then
  echo "espeak-ng has no Mandarin voice (cmn-latn-pinyin)" >&2; exit 1
fi

# bell FILE SECONDS FREQ : a soft bell note: the tone with a quieter octave above it, a quick
# attack and a ringing decay.
bell() {
  local file=$1 len=$2 f=$3
  # A gentle quarter-sine onset (no click), then a logarithmic decay like a struck bar.
  sx -n "${fmt[@]}" "$tmp/p1.wav" synth "$len" sine "$f" fade q 0.006 fade l 0 "$len" "$(calc "$len-0.007")"
  sx -n "${fmt[@]}" "$tmp/p2.wav" synth "$len" sine "$(calc "$f*2")" fade q 0.004 fade l 0 "$len" "$(calc "$len*0.7")"
  sx -m -v 1 "$tmp/p1.wav" -v 0.3 "$tmp/p2.wav" "$file"
}

# chime FILE STEP RING FREQ... : bell notes STEP seconds apart, each ringing RING seconds, so
# they overlap a little, like a glockenspiel run.
chime() {
  local file=$1 step=$2 ring=$3; shift 3
  local parts=() i=0
  for f in "$@"; do
    bell "$tmp/c$i.wav" "$ring" "$f"
    sx "$tmp/c$i.wav" "$tmp/cp$i.wav" pad "$(calc "$i*$step")"
    parts+=(-v 0.8 "$tmp/cp$i.wav"); i=$((i+1))
  done
  if [ $i -eq 1 ]; then cp "$tmp/cp0.wav" "$tmp/chime_raw.wav"; else sx -m "${parts[@]}" "$tmp/chime_raw.wav"; fi
  sx "$tmp/chime_raw.wav" "$file" gain -n -3
}

# effect FILE LEVEL : normalises an effect to a quiet peak level (dB) and keeps it short.
effect() { sx "$1" "$2" gain -n "$3"; }

# spoken FILE JINGLE TEXT : the jingle, then the line spoken over the jingle's last ringing.
spoken() {
  local file=$1 jingle=$2 text=$3
  espeak-ng -v "$VOICE" -s 190 -p 70 -a 80 -w "$tmp/voice_raw.wav" "$text"
  # Trim espeak's silence at both ends, lift the voice a little and give it a soft room.
  sx "$tmp/voice_raw.wav" "${fmt[@]}" "$tmp/voice.wav" \
    silence 1 0.01 0.3% reverse silence 1 0.01 0.3% reverse \
    equalizer 3000 1.2q 3 reverb 18 50 30 gain -n -1
  local start; start=$(calc "$(soxi -D "$jingle")*0.7")
  sx "$tmp/voice.wav" "$tmp/voice_late.wav" pad "$start"
  sx -m -v 0.55 "$jingle" -v 1 "$tmp/voice_late.wav" "$tmp/spoken.wav"
  sx "$tmp/spoken.wav" "$file" gain -n -1 fade t 0 0 0.08 pad 0 0.05
}

# ---- sound effects (by number, see GameStudentManager.SoundName) ----
# 1 system key: a round, soft upward "pop".
sx -n "${fmt[@]}" "$tmp/e1.wav" synth 0.08 sine 420:820 fade q 0.003 0.08 0.06
effect "$tmp/e1.wav" "$out/音效_系统控制按钮.wav" -9
# 2 cell selected: a light, high wooden tick.
bell "$tmp/e2.wav" 0.07 1568
effect "$tmp/e2.wav" "$out/音效_点击空格子.wav" -11
# 3 number or option key: one clear marimba-like note.
bell "$tmp/e3.wav" 0.16 1047
effect "$tmp/e3.wav" "$out/音效_点击数字格子.wav" -8
# 4 clear all: a quick downward sparkle of three notes.
chime "$tmp/e4.wav" 0.06 0.16 1568 1319 1047
effect "$tmp/e4.wav" "$out/音效_清空.wav" -9
# 5 delete: a soft downward "bloop".
sx -n "${fmt[@]}" "$tmp/e5.wav" synth 0.1 sine 700:350 fade q 0.004 0.1 0.07
effect "$tmp/e5.wav" "$out/音效_删除.wav" -10
# 6 submit: a bright rising two-note chime.
chime "$tmp/e6.wav" 0.09 0.25 784 1175
effect "$tmp/e6.wav" "$out/音效_1.wav" -7
# default: one soft bell.
bell "$tmp/e7.wav" 0.3 1319
effect "$tmp/e7.wav" "$out/音效_2.wav" -9

# 8 star earned on the results panel: a quick, glittering upward run.
chime "$tmp/e8.wav" 0.04 0.22 1319 1760 2093
effect "$tmp/e8.wav" "$out/音效_星星.wav" -8
# ---- verdicts (QuestionManager.PlaySound) ----
chime "$tmp/j_right.wav" 0.09 0.4 523 659 784 1047
spoken "$out/答对.wav" "$tmp/j_right.wav" "恭喜你，答对啦！"
chime "$tmp/j_again.wav" 0.12 0.4 659 784
spoken "$out/失败再试试.wav" "$tmp/j_again.wav" "没关系，再试一次吧！"
chime "$tmp/j_over.wav" 0.14 0.45 784 659 523
spoken "$out/失败结束.wav" "$tmp/j_over.wav" "没关系，下次继续加油！"

# ---- praise on the results panel (QuestionOverPanel.Praise), by how much of the lesson was right ----
chime "$tmp/j_all.wav" 0.08 0.5 523 659 784 1047 1319
spoken "$out/表扬_全对.wav" "$tmp/j_all.wav" "太棒了！全部答对，你是专注小明星！"
chime "$tmp/j_most.wav" 0.09 0.45 523 659 784
spoken "$out/表扬_大部分.wav" "$tmp/j_most.wav" "真不错！答对了一大半，继续加油哦！"
chime "$tmp/j_kept.wav" 0.1 0.45 392 523 659 784
spoken "$out/表扬_坚持.wav" "$tmp/j_kept.wav" "真有毅力！错了也不放弃，每道题都改对啦！"
chime "$tmp/j_keep.wav" 0.12 0.45 392 523 659
spoken "$out/表扬_加油.wav" "$tmp/j_keep.wav" "没关系，多练一练，你会越来越棒！"

# ---- the break card of practice time (PracticeRules.BreakClip) ----
chime "$tmp/j_rest.wav" 0.2 0.6 523 659 523
spoken "$out/休息提醒.wav" "$tmp/j_rest.wav" "休息一下吧！看看远处，活动活动。"

for f in "$out"/*.wav; do printf '%-40s %6.2f s\n' "$(basename "$f")" "$(soxi -D "$f")"; done

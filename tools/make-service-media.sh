#!/usr/bin/env bash
# Regenerates the pictures (PNG) and spoken audio (MP3) that the bundled service serves
# under /upload. Needs ImageMagick, espeak-ng (Mandarin voice "cmn") and lame.
# The results are committed; run again only after changing a picture or a text here.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/src/Lanqi.Service/media/upload"
font_cn="/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"
font_sym="/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"
mkdir -p "$out/cover" "$out/head" "$out/pic" "$out/audio"

# Strip dates and other metadata so a re-run gives the same bytes.
img() { local target="${!#}"; convert "${@:1:$#-1}" -strip -define png:exclude-chunks=date,time "$target"; }

# --- class covers: a coloured card with the class name ---------------------------------
card() { # colour title subtitle target
  img -size 480x320 "xc:$1" \
    -fill 'rgba(255,255,255,0.25)' -draw "circle 400,60 470,60" -draw "circle 60,280 120,280" \
    -fill white -font "$font_cn" -pointsize 44 -gravity center -annotate +0-20 "$2" \
    -pointsize 24 -annotate +0+40 "$3" "$4"
}
cover() { card "$2" "$3" "$4" "$out/cover/class_$1.png"; } # id colour title subtitle
cover 1 '#4FA3E0' '注意力启蒙班' '记忆 · 数独 · 迷宫 · 找一找'
cover 2 '#F2A541' '小小课堂体验班' '热身 · 挑战'
cover 3 '#7BC67E' '记忆力提升班' '记得又快又牢'
cover 4 '#9B7FD1' '思维拓展班' '九宫数独 · 连线数独'
cover 5 '#E57373' '专注力进阶班' '静下心来做好一件事'
cover 6 '#4DB6AC' '逻辑思维小达人' '一步一步想清楚'
# The example course folder's own cover (docs/CONTENT.md).
card '#FF8A65' '小小推理家' '看一看 · 想一想' "$root/content/example/media/cover.png"

# --- default head picture: a smiling face ---------------------------------------------
img -size 256x256 xc:'#E3F2FD' -fill '#FFD54F' -draw "circle 128,128 128,28" \
  -fill '#5D4037' -draw "circle 95,110 95,96" -draw "circle 161,110 161,96" \
  -fill none -stroke '#5D4037' -strokewidth 8 -draw "arc 78,120 178,190 20,160" "$out/head/default.png"

# --- question pictures ------------------------------------------------------------------
# Picture memory (t1601): three red circles, two blue circles and one yellow square.
img -size 720x480 xc:'#FFFDF5' -fill '#FF3B30' -draw "circle 140,140 140,80" -draw "circle 560,130 560,70" -draw "circle 360,380 360,320" \
  -fill '#1E88E5' -draw "circle 360,150 360,100" -draw "circle 150,360 150,310" \
  -fill '#FDD835' -draw "rectangle 510,310 610,410" "$out/pic/picture_memory_circles.png"
# Picture memory (t1602): a circle, a triangle and a square.
img -size 720x480 xc:'#F5FBFF' -fill '#FB8C00' -draw "circle 150,240 150,150" \
  -fill '#8E24AA' -draw "polygon 360,140 460,330 260,330" \
  -fill '#43A047' -draw "rectangle 500,150 670,320" "$out/pic/picture_memory_shapes.png"
# Word grid (t1702): a cat sunbathing on the grass.
img -size 720x480 xc:'#BBDEFB' -fill '#81C784' -draw "rectangle 0,330 720,480" \
  -fill '#FFEB3B' -draw "circle 610,90 610,40" \
  -fill '#FFB74D' -draw "ellipse 330,320 120,55 0,360" -draw "circle 450,270 450,215" \
  -draw "polygon 410,230 420,180 445,218" -draw "polygon 455,218 482,180 490,232" \
  -fill '#5D4037' -draw "circle 435,265 435,258" -draw "circle 468,265 468,258" \
  -fill '#5D4037' -font "$font_cn" -pointsize 34 -annotate +40+60 '小猫在草地上晒太阳' "$out/pic/word_grid_cat.png"
# Single choice (t9802): four stars.
img -size 720x480 xc:'#1A237E' -fill '#FFD54F' -font "$font_sym" -pointsize 150 \
  -annotate +60+220 '★' -annotate +400+200 '★' -annotate +180+420 '★' -annotate +500+430 '★' "$out/pic/choice_stars.png"
# Multiple choice (t9803): green circle, red square, green triangle, blue star.
img -size 720x480 xc:white -fill '#43A047' -draw "circle 150,140 150,70" \
  -fill '#E53935' -draw "rectangle 460,70 600,210" \
  -fill '#43A047' -draw "polygon 150,280 230,430 70,430" \
  -fill '#1E88E5' -font "$font_sym" -pointsize 170 -annotate +440+440 '★' "$out/pic/choice_green.png"
# Quick lesson choice: three apples.
apples=()
for xy in "150 280" "360 300" "570 270"; do
  read -r x y <<<"$xy"
  apples+=(-fill '#E53935' -draw "circle $x,$y $((x+60)),$y"
           -fill '#6D4C41' -draw "rectangle $((x-5)),$((y-85)) $((x+5)),$((y-55))"
           -fill '#66BB6A' -draw "ellipse $((x+25)),$((y-70)) 25,12 0,360")
done
img -size 720x480 xc:'#FFF8E1' "${apples[@]}" "$out/pic/choice_apples.png"
# Assessment helper.
img -size 720x480 xc:'#E8F5E9' -fill '#4FC3F7' -draw "roundrectangle 230,90 490,330 40,40" \
  -fill white -draw "circle 310,190 310,160" -draw "circle 410,190 410,160" \
  -fill '#263238' -draw "circle 310,195 310,180" -draw "circle 410,195 410,180" \
  -fill none -stroke '#263238' -strokewidth 8 -draw "arc 310,220 410,290 20,160" -stroke none \
  -fill '#2E7D32' -font "$font_cn" -pointsize 40 -gravity south -annotate +0+50 '注意力小助手' "$out/pic/assessment_helper.png"

# --- spoken instructions and listening recordings -------------------------------------
say() { # name text
  local wav; wav="$(mktemp --suffix=.wav)"
  espeak-ng -v cmn -s 150 -w "$wav" "$2"
  lame --quiet -m m -b 48 --tt "$1" "$wav" "$out/audio/$1.mp3"
  rm -f "$wav"
}
say start_position_memory '请记住每个格子里的数字，记好以后点记好了，再把数字填回原来的位置。'
say start_color_memory '请记住每个格子里的数字和它的颜色，数字和颜色都对才算正确哦。'
say start_sudoku '请在空格里填上数字，让每一行、每一列和每一宫里的数字都不重复。'
say start_line_sudoku '每一行、每一列都有一二三四，被线连着的两个数字加起来等于五。'
say start_maze '从入口出发，按一、二、三的顺序走到出口，每一步只能走到相邻的格子。'
say start_listening '请先仔细听录音，听完以后选出正确的答案。'
say start_picture_memory '请仔细看图片，记住图片里的东西，时间到了要回答问题。'
say start_visual_grid '请找出题目要你找的所有格子，找到一个就点一下。'
say start_word_grid '请看图片，再按照句子的顺序，一个一个点出格子里的词语。'
say start_choice '请仔细看图片，然后选出正确的答案。'
say start_assessment '请家长陪孩子一起，按照孩子平时的表现，选择最合适的答案。'
say listen_fruit_basket '小明去水果店，买了三个苹果和两根香蕉，放进了他的小篮子里。'
say listen_park_animals '公园里真热闹，小猫和小兔子在草地上玩耍，小鸟在树上唱歌。'

echo "media written to $out"

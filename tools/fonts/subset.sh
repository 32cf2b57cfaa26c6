#!/bin/sh
# Regenerates assets/Fonts from Debian's font packages:
#   apt-get install fonts-noto-core fonts-noto-cjk python3-fonttools
# The CJK collection is cut to the characters the game can show (see charsets.py) and
# split into one file per regional face; the small Latin and Devanagari fonts are copied
# whole so every shaping feature stays.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out="$root/assets/Fonts"
noto=/usr/share/fonts/truetype/noto
cjk=/usr/share/fonts/opentype/noto
python=${PYTHON:-/usr/bin/python3}
sets=$(mktemp -d)
trap 'rm -rf "$sets"' EXIT

mkdir -p "$out"
"$python" "$here/charsets.py" "$sets" "$root/assets/Language"

for weight in Regular Bold; do
    cp "$noto/NotoSans-$weight.ttf" "$out/"
    cp "$noto/NotoSansDevanagari-$weight.ttf" "$out/"
    # Face numbers inside NotoSansCJK-*.ttc: 0 JP, 1 KR, 3 TC.
    for face in jp:0 kr:1 tc:3; do
        name=${face%%:*}
        index=${face##*:}
        "$python" -m fontTools.subset "$cjk/NotoSansCJK-$weight.ttc" \
            --font-number="$index" \
            --unicodes-file="$sets/$name.txt" \
            --layout-features+=vert,vrt2,locl,palt,halt \
            --no-hinting \
            --output-file="$out/NotoSansCJK$name-$weight.subset.otf"
    done
done

"$python" -m fontTools.subset "$noto/NotoSansSymbols2-Regular.ttf" \
    --unicodes-file="$sets/symbols.txt" \
    --output-file="$out/NotoSansSymbols2-Regular.subset.ttf"

cp /usr/share/doc/fonts-noto-core/copyright "$out/LICENSE-noto-core.txt"
cp /usr/share/doc/fonts-noto-cjk/copyright "$out/LICENSE-noto-cjk.txt"
ls -l "$out"

#!/bin/sh
# Cuts the game's fonts down to the characters its texts use and writes them, with a list of
# their characters, into assets/Fonts/. Rerun after adding texts: ./tools/make-fonts.sh
#
# Needs Debian's fonts-noto-core, fonts-noto-cjk and python3-fonttools. The fontTools module
# belongs to Debian's own interpreter, so it is called by its full path.
set -eu
cd "$(dirname "$0")/.."
PY=/usr/bin/python3
OUT=assets/Fonts
LATIN=/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf
CJK=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
mkdir -p "$OUT"
for f in "$LATIN" "$CJK"; do
  [ -f "$f" ] || { echo "missing $f (apt-get install fonts-noto-core fonts-noto-cjk)" >&2; exit 1; }
done
"$PY" -c "import fontTools" 2>/dev/null || { echo "missing fontTools for $PY (apt-get install python3-fonttools)" >&2; exit 1; }

TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT

"$PY" tools/font-charset.py "$TMP"

subset() { # source, font number, characters file, output
  "$PY" -m fontTools.subset "$1" --font-number="$2" --text-file="$3" --output-file="$4" \
    --layout-features='kern,liga,locl' --no-hinting --desubroutinize --name-IDs='*' --name-languages='*' --notdef-outline
}
subset "$LATIN" 0 "$TMP/latin.txt" "$OUT/Font_English.ttf"
subset "$CJK" 2 "$TMP/cjk.txt" "$OUT/Font_Simplified.otf"
subset "$CJK" 3 "$TMP/cjk.txt" "$OUT/Font_Traditional.otf"

# The character lists the game loads each font with: what the cut font really holds.
for name in Font_English.ttf Font_Simplified.otf Font_Traditional.otf; do
  "$PY" - "$OUT/$name" "$OUT/${name%.*}.chars" <<'PYEOF'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
chars = "".join(chr(c) for c in sorted(cmap) if c >= 32)
open(sys.argv[2], "w", encoding="utf-8").write(chars + "\n")
print(f"{sys.argv[1]}: {len(chars)} characters")
PYEOF
done

cp /usr/share/doc/fonts-noto-core/copyright "$OUT/LICENSE-NotoSans.txt"
cp /usr/share/doc/fonts-noto-cjk/copyright "$OUT/LICENSE-NotoSansCJK.txt"
ls -l "$OUT"

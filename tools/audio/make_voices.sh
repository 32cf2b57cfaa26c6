#!/usr/bin/env bash
# Speaks the ball calls 1..75 in the six voice languages with espeak-ng and writes them
# as small mono OGG files under assets/AudioClips/BallNum/<Language>/<n>.ogg.
# Run from anywhere: tools/audio/make_voices.sh   (needs espeak-ng, sox, libsox-fmt-all)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/assets/AudioClips/BallNum"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# folder | espeak voice | how each column letter is said (empty: the number alone,
# as callers there do)
langs=(
  "English|en-us|B I N G O"
  "Japanese|ja|ビー アイ エヌ ジー オー"
  "Russian|ru|"
  "Portuguese|pt-br|B I N G O"
  "German|de|B I N G O"
  "French|fr|B I N G O"
)

for entry in "${langs[@]}"; do
  IFS='|' read -r folder voice letters <<<"$entry"
  read -r -a letter <<<"$letters"
  mkdir -p "$out/$folder"
  for n in $(seq 1 75); do
    col=$(( (n - 1) / 15 ))
    if [ ${#letter[@]} -eq 5 ]; then say="${letter[$col]}, $n"; else say="$n"; fi
    espeak-ng -v "$voice" -s 145 -p 48 -a 160 -w "$tmp/v.wav" "$say"
    # Trim the silence at both ends, warm it slightly, level it, and keep it small.
    sox "$tmp/v.wav" -r 22050 -c 1 "$tmp/t.wav" \
      silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse gain -4 bass +3 treble -2 norm -2
    sox "$tmp/t.wav" -C 1 "$out/$folder/$n.ogg" fade t 0.005 -0 0.03 pad 0 0.05
  done
  echo "$folder: 75 calls"
done

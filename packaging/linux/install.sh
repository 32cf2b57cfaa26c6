#!/usr/bin/env bash
# Installs a self-contained Linux build for the current user: the program under
# ~/.local/lib/tamsel-bingo, a menu entry and its icon. Run from a checkout:
#   packaging/linux/install.sh            (publishes linux-x64 first)
#   packaging/linux/install.sh DIR        (installs an already published DIR)
# Remove with: rm -rf ~/.local/lib/tamsel-bingo ~/.local/share/applications/tamsel-bingo.desktop \
#   ~/.local/share/icons/hicolor/scalable/apps/tamsel-bingo.svg
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
build="${1:-$repo/dist/linux-x64}"
if [ -z "${1:-}" ]; then
  dotnet publish "$repo/src/TamselBingo.Desktop" -c Release -r linux-x64 --self-contained -o "$build"
fi
[ -x "$build/TamselBingo.Desktop" ] || { echo "no published build in $build" >&2; exit 1; }

lib="${XDG_DATA_HOME:-$HOME/.local/share}/../lib/tamsel-bingo"
lib="$(mkdir -p "$lib" && cd "$lib" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/scalable/apps"
mkdir -p "$apps" "$icons"

rm -rf "$lib" && mkdir -p "$lib" && cp -r "$build"/. "$lib"/
install -m 644 "$repo/assets/Icon/AppIcon.svg" "$icons/tamsel-bingo.svg"
sed "s|@EXEC@|$lib/TamselBingo.Desktop|" "$repo/packaging/linux/tamsel-bingo.desktop" > "$apps/tamsel-bingo.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Installed: $lib/TamselBingo.Desktop (menu entry: Tamsel Bingo)"

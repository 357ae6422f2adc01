#!/usr/bin/env sh
# Adds Wordvale to the desktop's menu for this user and makes it open wordvale:// links (the
# teacher's sign-in links). Run it again after moving the folder. Remove with:
#   rm ~/.local/share/applications/wordvale.desktop
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|WORDVALE_DIR|$here|g" "$here/wordvale.desktop" > "$apps/wordvale.desktop"
if command -v xdg-mime >/dev/null 2>&1; then
  xdg-mime default wordvale.desktop x-scheme-handler/wordvale
fi
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database "$apps" >/dev/null 2>&1 || true
fi
echo "Wordvale is in the menu and opens wordvale:// links ($apps/wordvale.desktop)."

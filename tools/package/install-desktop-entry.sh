#!/bin/sh
# Puts Weightless in this user's application menu, pointing at this folder: run it from where the
# archive was unpacked (again after moving the folder). Nothing outside the user's own data folder
# is touched; delete weightless.desktop and weightless.png there to take it out again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/weightless.png" "$data/icons/hicolor/256x256/apps/weightless.png"
# Exec and Icon take the full paths; in Exec the folder is quoted as desktop entries quote
# arguments (a backslash becomes four, a quote, backquote or dollar sign gets two before it).
quoted="$(printf '%s' "$here" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')"
EXEC_LINE="Exec=\"$quoted/weightless\"" ICON_LINE="Icon=$data/icons/hicolor/256x256/apps/weightless.png" awk '
  /^Exec=/ { print ENVIRON["EXEC_LINE"]; next }
  /^Icon=/ { print ENVIRON["ICON_LINE"]; next }
  { print }
' "$here/weightless.desktop" > "$data/applications/weightless.desktop"
echo "Weightless added to the application menu ($data/applications/weightless.desktop)."

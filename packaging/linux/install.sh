#!/bin/sh
# Puts Fourfold in this user's applications menu: writes a desktop entry that starts the game
# from the folder this script is in. Run it again after moving the folder;
# "./install.sh --remove" takes the entry away again.
set -eu

case "$0" in
  */*) here=${0%/*} ;;
  *) here=. ;;
esac
here=$(cd "$here" && pwd -P)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/fourfold.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  echo "Removed $entry"
  exit 0
fi

case "$here" in
  *"
"*) echo "The game's folder name holds a line break; move it to a plainer place first." >&2; exit 1 ;;
esac
if [ ! -x "$here/Fourfold" ]; then
  echo "There is no Fourfold program beside this script in $here." >&2
  exit 1
fi

# Inside the quoted program path a desktop entry escapes " ` $ and \ with a backslash, and every
# backslash of the value is doubled again; a per cent sign is written twice.
exec_path=$(printf '%s' "$here/Fourfold" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
icon_path=$(printf '%s' "$here/fourfold.png" | sed -e 's/\\/\\\\/g')

mkdir -p "$apps"
cat > "$entry.tmp" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Fourfold
Comment=A puzzle of four pieces, each moving along its own line
Exec="$exec_path"
Icon=$icon_path
Terminal=false
Categories=Game;LogicGame;
ENTRY
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Fourfold is in your applications menu ($entry)."

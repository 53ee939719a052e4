#!/bin/sh
# Adds Coachline to the desktop's application menu, with its icon, for the current user only:
# writes coachline.desktop into the user's applications folder, pointing at this folder.
# --remove takes the entry away again. Nothing outside the user's data folder is touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
entry="$apps/coachline.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
  echo "removed $entry"
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

[ -x "$here/coachline" ] || { echo "coachline is not in $here" >&2; exit 1; }
# Launchers do not agree on how a % in the program's path is read, and a line break cannot
# be written in an entry at all.
case "$here" in
  *"
"*|*%*) echo "the folder's path holds a line break or a %; move the game to a plainer place" >&2; exit 1 ;;
esac

# The folder goes into the entry as written, escaped by the desktop entry rules: in Exec it is
# one quoted argument (\ " ` $ escaped inside the quotes), and every value then escapes its
# backslashes once more. Nothing in the path is ever run or expanded.
value() { printf '%s' "$1" | sed 's/\\/\\\\/g'; }
quoted=$(printf '%s' "$here/coachline" | sed -e 's/[\\"`$]/\\&/g')

mkdir -p "$apps"
tmp="$entry.tmp.$$"
sed -e '/^Exec=/d' -e '/^TryExec=/d' -e '/^Icon=/d' -e '/^Path=/d' "$here/coachline.desktop" > "$tmp"
{
  printf 'Exec=%s\n' "$(value "\"$quoted\"")"
  printf 'TryExec=%s\n' "$(value "$here/coachline")"
  printf 'Icon=%s\n' "$(value "$here/coachline.png")"
  printf 'Path=%s\n' "$(value "$here")"
} >> "$tmp"
mv "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "added $entry"

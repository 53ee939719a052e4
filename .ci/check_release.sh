#!/usr/bin/env bash
# CI: builds the Linux download as a player gets it, unpacks it in a fresh folder and plays it
# there with nothing of the build machine: no .NET SDK (its folder is hidden, the environment
# emptied to a minimal PATH), no source tree. One job headless by autoplay, then a few seconds
# in a (virtual) window, which is where the native raylib library gets used. Any failure fails.
set -euo pipefail
cd "$(dirname "$0")/.."

fail() { echo "release check: $*"; exit 1; }

version=$(dotnet msbuild app/App.csproj -getProperty:Version)
rm -f artifacts/release/coachline-*-linux-x64.tar.gz
scripts/release.sh linux-x64
archive="artifacts/release/coachline-$version-linux-x64.tar.gz"
[ -f "$archive" ] || fail "no archive $archive"

play=$(mktemp -d)
tar -xzf "$archive" -C "$play"
game="$play/coachline-$version-linux-x64"
for f in coachline README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt coachline.desktop coachline.png install-desktop-entry.sh libraylib.so libe_sqlite3.so; do
  [ -e "$game/$f" ] || fail "the archive lacks $f"
done
python3 - "$game/coachline.png" <<'EOF' || fail "coachline.png is not a 256×256 RGBA PNG"
import struct, sys
b = open(sys.argv[1], 'rb').read(32)
assert b[:8] == b'\x89PNG\r\n\x1a\n' and struct.unpack('>II', b[16:24]) == (256, 256) and b[25] == 6
EOF

# The launcher entry points at wherever the archive was unpacked.
XDG_DATA_HOME="$play/data" "$game/install-desktop-entry.sh" >/dev/null || fail "install-desktop-entry.sh failed"
grep -qxF "Exec=\"$game/coachline\"" "$play/data/applications/coachline.desktop" || fail "the launcher entry does not start $game/coachline"
! command -v desktop-file-validate >/dev/null || desktop-file-validate "$play/data/applications/coachline.desktop" || fail "the launcher entry is not valid"

# The SDK's folder is hidden from the game where the kernel lets us make a private mount.
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
empty="$play/empty"
mkdir -p "$empty" "$play/home"
bare() {
  if unshare --mount true 2>/dev/null; then
    unshare --mount -- sh -c 'mount --bind "$1" "$2" && shift 2 && exec "$@"' sh "$empty" "$sdk" \
      env -i PATH=/usr/bin:/bin HOME="$play/home" LANG=C.UTF-8 "$@"
  else
    env -i PATH=/usr/bin:/bin HOME="$play/home" LANG=C.UTF-8 "$@"
  fi
}
unshare --mount true 2>/dev/null || echo "release check: no private mounts here; the SDK stays visible, only PATH is bare"
bare sh -c '! command -v dotnet >/dev/null || [ ! -e "$(readlink -f "$(command -v dotnet)")" ]' \
  || echo "release check: note: dotnet is still reachable on the bare PATH"

line=$(bare "$game/coachline" --version) || fail "--version failed"
echo "release check: $line"
[[ "$line" == "Coachline $version"* ]] || fail "--version printed '$line', not version $version"

bare "$game/coachline" --headless --autoplay --jobs 1 --prefs "$play/save/prefs.db" >"$play/autoplay.out" 2>&1 \
  || { tail -30 "$play/autoplay.out"; fail "the unpacked game did not finish its headless job"; }
grep -q "^Autoplay: job 1 complete" "$play/autoplay.out" || { tail -30 "$play/autoplay.out"; fail "no job completed"; }
[ "$(head -1 "$play/save/coachline.log")" = "$line" ] || fail "the log does not start with the version"
echo "release check: $(grep "^Autoplay: job 1 complete" "$play/autoplay.out")"

shots="$play/shots"
# As in the smoke test: a shared machine can lose the race for a free display number.
ran=0
for attempt in 1 2 3; do
  if bare xvfb-run -a -s "-screen 0 1280x720x24" "$game/coachline" --scene GamePlay --frames 200 \
      --screenshot-dir "$shots" --screenshot-at 199 --prefs "$play/save-window/prefs.db" >"$play/window.out" 2>&1; then
    ran=1; break
  fi
  echo "release check: window attempt $attempt failed"
  sleep 2
done
[ "$ran" = 1 ] || { grep -v '^ALSA' "$play/window.out" | tail -30; fail "the unpacked game did not run in a window"; }
shot=$(ls "$shots"/*.png 2>/dev/null | head -1 || true)
[ -n "$shot" ] || fail "the unpacked game saved no screenshot"
python3 .ci/check_screenshot.py "$shot" || fail "the unpacked game's screenshot is nearly one colour"
echo "release check: ok ($archive, $(du -h "$archive" | cut -f1))"
rm -rf "$play"

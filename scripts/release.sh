#!/usr/bin/env bash
# Builds the downloads for players: for each platform a self-contained game (the .NET runtime
# inside, trimmed, compiled ahead to native code for a quick start) with its native libraries,
# a README, the licences and, on Linux, a launcher entry and the icon, packed into one archive
# named after the version and platform.
#
#   scripts/release.sh [PLATFORM...]   platforms: linux-x64 win-x64 osx-arm64 (default: all)
#
# Archives go to artifacts/release/: coachline-VERSION-linux-x64.tar.gz, -win-x64.zip,
# -osx-arm64.tar.gz. The icon is drawn by the game itself, so Linux builds need a Linux x64
# machine (no display needed).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "release: unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done

version=$(dotnet msbuild app/App.csproj -getProperty:Version)
[[ "$version" =~ ^[0-9A-Za-z.-]+$ ]] || { echo "release: odd version '$version' in app/App.csproj" >&2; exit 1; }
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
out=artifacts/release
mkdir -p "$out"

# Licence files that packages ship themselves, copied as they are.
copy_licences() {
  local dest=$1/licenses rid=$2
  mkdir -p "$dest"
  local runtime
  runtime=$(ls -d "$packages"/microsoft.netcore.app.runtime."$rid"/10.* 2>/dev/null | sort -V | tail -1)
  [ -n "$runtime" ] || { echo "release: no .NET runtime pack for $rid in $packages" >&2; exit 1; }
  cp "$runtime/LICENSE.TXT" "$dest/dotnet-LICENSE.txt"
  cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-THIRD-PARTY-NOTICES.txt"
  cp "$packages/jitter2/2.13.0/LICENSE" "$dest/Jitter2-LICENSE.txt"
  cp "$packages/jitter2/2.13.0/THIRD-PARTY-NOTICES.txt" "$dest/Jitter2-THIRD-PARTY-NOTICES.txt"
  local sqlite
  sqlite=$(ls -d "$packages"/sqlite/3.* 2>/dev/null | sort -V | tail -1)
  [ -z "$sqlite" ] || cp "$sqlite/LICENSE.txt" "$dest/SQLite-LICENSE.txt"
}

for rid in "${platforms[@]}"; do
  name="coachline-$version-$rid"
  stage="$out/$name"
  rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
  echo "release: building $name"
  # Warnings are errors here too: a trimming warning means the trimmed game could lose code it
  # reaches by reflection, so it must not ship.
  dotnet publish app/App.csproj -c Release -r "$rid" --self-contained \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=embedded \
    -warnaserror -nologo -v:q -o "$stage"
  # Symbols are embedded in the assemblies (stack traces in the log keep their line numbers).
  rm -f "$stage"/*.pdb

  sed "s/@VERSION@/$version/" packaging/README.txt > "$stage/README.txt"
  cp LICENSE.txt packaging/THIRD-PARTY-NOTICES.txt "$stage/"
  copy_licences "$stage" "$rid"

  case "$rid" in
    linux-x64)
      cp packaging/linux/coachline.desktop "$stage/"
      install -m 755 packaging/linux/install-desktop-entry.sh "$stage/"
      "$stage/coachline" --write-icon "$stage/coachline.png" >/dev/null
      (cd "$out" && tar -czf "$name.tar.gz" --owner=0 --group=0 "$name")
      archive="$out/$name.tar.gz" ;;
    osx-arm64)
      (cd "$out" && tar -czf "$name.tar.gz" --owner=0 --group=0 "$name")
      archive="$out/$name.tar.gz" ;;
    win-x64)
      (cd "$out" && zip -qr -X "$name.zip" "$name")
      archive="$out/$name.zip" ;;
  esac
  echo "release: $archive $(du -h "$archive" | cut -f1) ($(du -sh "$stage" | cut -f1) unpacked)"
done

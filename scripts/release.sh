#!/usr/bin/env bash
# Builds the downloads for players: for each platform a self-contained game (the .NET runtime
# inside, trimmed, compiled ahead to native code for a quick start) with its native libraries,
# a README, the licences and, on Linux, a launcher entry and the icon, packed into one archive
# named after the version and platform.
#
#   scripts/release.sh [PLATFORM...]   platforms: linux-x64 win-x64 osx-arm64 (default: all)
#
# Archives go to artifacts/release/: coachline-VERSION-linux-x64.tar.gz, -win-x64.zip,
# -osx-arm64.tar.gz, each with a .sha256 file beside it. The icon is drawn by the game itself,
# so the Linux archive is built on a Linux x64 machine (no display needed).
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

if [[ " ${platforms[*]} " == *" win-x64 "* ]] && ! command -v zip >/dev/null 2>&1; then
  echo "release: the Windows archive needs zip (apt-get install zip)" >&2; exit 1
fi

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

# Windows shows the icon of the .exe file itself, so it is drawn before that build, by the game
# run from this machine's build.
icon_args=()
if [[ " ${platforms[*]} " == *" win-x64 "* ]]; then
  dotnet build app/App.csproj -c Release -warnaserror -nologo -v:q
  ico="$(pwd)/artifacts/obj-release/coachline.ico"
  dotnet app/bin/Release/net10.0/coachline.dll --write-icon "$ico" >/dev/null
  icon_args=(-p:GameIconFile="$ico")
fi

for rid in "${platforms[@]}"; do
  name="coachline-$version-$rid"
  stage="$out/$name"
  rm -rf "$stage" "$out/$name".tar.gz* "$out/$name".zip*
  echo "release: building $name"
  # Warnings are errors here too: a trimming warning means the trimmed game could lose code it
  # reaches by reflection, so it must not ship.
  extra=()
  [ "$rid" != win-x64 ] || extra=("${icon_args[@]}")
  # The game and the runtime are compiled ahead into one composite image: code across assemblies
  # is inlined and bound ahead, so scenes load with less compiling at run time (about 1 MB more
  # in the archive).
  dotnet publish app/App.csproj -c Release -r "$rid" --self-contained \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=embedded \
    "${extra[@]}" -warnaserror -nologo -v:q -o "$stage" \
    || { echo "release: the $rid build failed. An IL2xxx error is reflection the trimmer cannot follow: annotate the Type it reads (as Behaviour.BehaviourMembers does) or prove it safe." >&2; exit 1; }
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
  # A checksum beside each archive, for the download page.
  (cd "$out" && sha256sum "$(basename "$archive")" > "$(basename "$archive").sha256")
  echo "release: $archive $(du -h "$archive" | cut -f1) ($(du -sh "$stage" | cut -f1) unpacked)"
done

#!/usr/bin/env bash
# Builds the archives a school installs: the game for each runtime given (default: linux-x64,
# win-x64, osx-x64, osx-arm64), ReadyToRun and self-contained (no .NET needed on the PC), with its
# content, the schools' README and, for Linux, the desktop entry of the wordvale:// link; the
# school server's wvschool beside it for linux-x64 and win-x64. Archives go to artifacts/, named
# wordvale-VERSION-RID (.zip for Windows, .tar.gz elsewhere). VERSION: $WORDVALE_VERSION, else
# the latest git tag (or commit).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
version="${WORDVALE_VERSION:-$(git describe --tags --always 2>/dev/null || echo dev)}"
out="$PWD/artifacts"
stage="$out/stage"
mkdir -p "$out"
command -v zip >/dev/null 2>&1 || { echo "zip is missing: apt-get install zip" >&2; exit 2; }

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "Unknown runtime '$rid': use linux-x64, win-x64, osx-x64 or osx-arm64." >&2; exit 2 ;;
  esac
  name="wordvale-$version-$rid"
  dir="$stage/$name"
  rm -rf "$dir"
  echo "== $name"
  dotnet publish platform/desktop -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -o "$dir" -nologo -v q
  if [ "$rid" = linux-x64 ] || [ "$rid" = win-x64 ]; then
    dotnet publish school-server/Wordvale.SchoolServer.Cli -c Release -r "$rid" --self-contained true \
      -p:PublishReadyToRun=true -o "$dir/wvschool" -nologo -v q
  fi
  cp scripts/packaging/README-schools.md "$dir/README.md"
  if [ "$rid" = linux-x64 ]; then
    cp scripts/packaging/wordvale.desktop scripts/packaging/install-link-handler.sh "$dir/"
    chmod +x "$dir/install-link-handler.sh" "$dir/Wordvale.Desktop"
  fi
  rm -f "$out/$name.zip" "$out/$name.tar.gz"
  if [ "$rid" = win-x64 ]; then
    (cd "$stage" && zip -qr "$out/$name.zip" "$name")
    echo "   $out/$name.zip"
  else
    tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
    echo "   $out/$name.tar.gz"
  fi
done
rm -rf "$stage"

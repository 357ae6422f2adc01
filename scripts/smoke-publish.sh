#!/usr/bin/env bash
# By hand, not in CI (it takes minutes): unpacks the linux-x64 archive into a fresh folder and
# starts it under Xvfb, and the win-x64 one under Wine in a fresh prefix, each for 60 frames with a
# screenshot, and says where the pictures are. Run scripts/publish.sh linux-x64 win-x64 first.
# Wine: apt-get install wine wine64 xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
version="${WORDVALE_VERSION:-$(git describe --tags --always 2>/dev/null || echo dev)}"
work="$(mktemp -d)"
echo "Working in $work"

linux="artifacts/wordvale-$version-linux-x64.tar.gz"
if [ -f "$linux" ]; then
  mkdir -p "$work/linux" "$work/linux-home"
  tar -C "$work/linux" -xzf "$linux"
  XDG_DATA_HOME="$work/linux-home" ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1280x720x24" \
    "$work/linux/wordvale-$version-linux-x64/Wordvale.Desktop" --frames 60 --screenshot "$work/linux.png"
  echo "linux-x64: $work/linux.png"
else
  echo "linux-x64: no $linux"
fi

windows="artifacts/wordvale-$version-win-x64.zip"
if [ -f "$windows" ]; then
  mkdir -p "$work/win"
  (cd "$work/win" && unzip -q "$OLDPWD/$windows")
  export WINEPREFIX="$work/prefix" WINEDEBUG=-all
  # .NET under Wine needs W^X off; mscoree must not be overridden (see the platform notes).
  xvfb-run -a -s "-screen 0 1280x720x24" sh -c "wineboot -i >/dev/null 2>&1; DOTNET_EnableWriteXorExecute=0 WINEDLLOVERRIDES='mshtml=;winedbg.exe=d' ALSOFT_DRIVERS=null wine '$work/win/wordvale-$version-win-x64/Wordvale.Desktop.exe' --frames 60 --screenshot 'Z:$work/win.png'"
  echo "win-x64 under Wine: $work/win.png"
else
  echo "win-x64: no $windows"
fi

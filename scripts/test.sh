#!/usr/bin/env bash
# Runs every test. Installs what the tests need when it is missing, so a fresh machine works
# (the content tools' tests run the real encoder, speech synthesizers and speech recogniser; the
# teachers' pages are tested in chromium).
set -euo pipefail
cd "$(dirname "$0")/.."

need_apt=()
for tool in xvfb-run:xvfb; do
  command -v "${tool%%:*}" >/dev/null 2>&1 || need_apt+=("${tool##*:}")
done
for pkg in libgl1-mesa-dri libopenal1 fonts-nanum fontconfig vorbis-tools espeak-ng flite pocketsphinx pocketsphinx-en-us postgresql chromium; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need_apt+=("$pkg")
done
if [ "${#need_apt[@]}" -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_apt[@]}" >/dev/null
fi

dotnet build Wordvale.slnx -c Release -nologo -v q

# The school server's tests run once more on PostgreSQL: a throwaway cluster, stopped when the script ends.
. scripts/throwaway-postgres.sh
if [ -z "${WORDVALE_TEST_POSTGRES:-}" ]; then
  trap stop_postgres EXIT
  start_postgres || echo "PostgreSQL: could not start a test cluster; its school-server tests will say skipped."
fi

# The desktop tests open a real window: give them a virtual display unless one exists.
if [ -n "${DISPLAY:-}" ]; then
  dotnet test Wordvale.slnx -c Release --no-build -nologo "$@"
else
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Wordvale.slnx -c Release --no-build -nologo "$@"
fi

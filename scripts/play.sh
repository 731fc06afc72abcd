#!/usr/bin/env bash
# Sets up and starts the game in a window. Flags go to the game (see README).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

bash scripts/setup.sh

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "play: there is no display (DISPLAY is not set). Run this on a desktop, or start a virtual one:" >&2
  echo "play:   Xvfb :99 -screen 0 1280x1024x24 -nolisten tcp &  export DISPLAY=:99" >&2
  exit 1
fi

exec dotnet run --project src/Pelmor.Desktop --no-build -- "$@"

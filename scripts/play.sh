#!/usr/bin/env bash
# Sets up and starts the game in a window, with a local Pelmor server beside it (sign-in, sharing
# and online play between windows on this machine). --offline plays without a server;
# --server URL uses another one. Every other flag goes to the game (see README).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

offline=0
own_server=1
args=()
for arg in "$@"; do
  case $arg in
    --offline) offline=1 ;;
    --server | --server=*) own_server=0; args+=("$arg") ;;
    *) args+=("$arg") ;;
  esac
done

bash scripts/setup.sh

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "play: there is no display (DISPLAY is not set). Run this on a desktop, or start a virtual one:" >&2
  echo "play:   Xvfb :99 -screen 0 1280x1024x24 -nolisten tcp -noreset &  export DISPLAY=:99" >&2
  exit 1
fi

if [[ $offline -eq 0 && $own_server -eq 1 ]]; then
  source scripts/local-server.sh
  # The lease is this shell's pid, which the game takes over below (exec): the server stays
  # while the game runs and stops by itself a few seconds after the last game has gone.
  answer=$(local_server_join $$) || exit 1
  echo "play: local server ${answer% *} at ${answer#* } (log: $local_server_dir/server.log)"
  args=(--server "${answer#* }" --wait-for-server 20 "${args[@]}")
fi

exec dotnet run --project src/Pelmor.Desktop --no-build -- "${args[@]}"

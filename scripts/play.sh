#!/usr/bin/env bash
# Sets up and starts the game in a window, with a local Pelmor server beside it (sign-in, sharing
# and online play between windows on this machine). --offline plays without a server;
# --server URL uses another one. Every other flag goes to the game (see README).
# The game runs from a Release build compiled ahead of time (ReadyToRun) in out/play, so the
# window opens without waiting for the JIT; it is set up and rebuilt only when a source changed,
# so every later start goes straight to the game.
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

build=out/play
stamp=out/play.built
# Anything newer than the last build means a rebuild; bin/ and obj/ change with every Debug build.
stale() {
  [[ -f $stamp && -f $build/Pelmor.dll && -f src/Pelmor.Server/bin/Debug/net10.0/Pelmor.Server.dll ]] || return 0
  [[ -n $(find src content scripts/setup.sh scripts/play.sh Directory.Build.props Directory.Packages.props global.json \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit) ]]
}
mkdir -p out
exec 9>out/play.lock
flock 9 # two play.sh starting at once build once
if stale; then
  touch "$stamp.next" # sources edited during the build count as changed next time
  bash scripts/setup.sh # Debian packages, restore, and the Debug build the local server runs from
  rid=$(dotnet --info | sed -nE 's/^ *RID: *//p' | head -n 1)
  echo "play: building the game ahead of time for ${rid:=linux-x64} (Release, ReadyToRun)"
  # Built beside the old copy and swapped in, so a game already running keeps its files.
  rm -rf "$build.next" "$build.old"
  dotnet publish src/Pelmor.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o "$build.next" -v quiet -nologo
  [[ -d $build ]] && mv "$build" "$build.old"
  mv "$build.next" "$build"
  rm -rf "$build.old"
  mv "$stamp.next" "$stamp"
fi
exec 9>&-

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

# The game counts its start-up figures from here, not from this script's own start (set-up and
# build run in the process the game takes over).
export PELMOR_LAUNCHED_AT=$(date +%s%3N)
exec dotnet "$build/Pelmor.dll" "${args[@]}"

#!/usr/bin/env bash
# Installs what the game and its tests need (Debian packages, only those missing), then restores
# and builds the solution.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

packages=(xvfb xauth xdotool imagemagick fonts-dejavu-core fonts-play libicu72 libssl3 ca-certificates sox postgresql xdg-utils chromium chromium-driver)

if command -v dpkg-query >/dev/null 2>&1; then
  missing=()
  for p in "${packages[@]}"; do
    if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$p")
    fi
  done
  if ((${#missing[@]} > 0)); then
    if [[ $(id -u) -eq 0 ]]; then
      echo "setup: installing ${missing[*]}"
      export DEBIAN_FRONTEND=noninteractive
      apt-get update -qq
      installable=()
      for p in "${missing[@]}"; do
        if apt-cache show "$p" >/dev/null 2>&1; then installable+=("$p"); else echo "setup: no package $p on this system, skipped" >&2; fi
      done
      if ((${#installable[@]} > 0)); then
        apt-get install -y -qq --no-install-recommends "${installable[@]}" </dev/null
      fi
    else
      echo "setup: missing Debian packages (not root, so not installed): ${missing[*]}" >&2
      echo "setup: install them with: sudo apt-get install --no-install-recommends ${missing[*]}" >&2
    fi
  fi
else
  echo "setup: not a Debian system; make sure these are installed: ${packages[*]}" >&2
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK is needed and 'dotnet' is not on the PATH" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore Pelmor.slnx -v quiet
dotnet build Pelmor.slnx -c Debug --no-restore -v quiet -nologo

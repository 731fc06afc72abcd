# Sourced by play.sh and smoke.sh: the local Pelmor server that the games on this machine share.
#
#   local_server_join LEASE_PID   prints the server's address, starting the server on a free
#                                 loopback port when none runs; the server stays while any game
#                                 that joined (its LEASE_PID) is alive, then stops by itself.
#
# PELMOR_LOCAL_SERVER_DIR is the server's folder (its SQLite file, log and leases); by default
# the server's usual data folder, $XDG_DATA_HOME/pelmor-server.

local_server_dir=${PELMOR_LOCAL_SERVER_DIR:-${XDG_DATA_HOME:-$HOME/.local/share}/pelmor-server}
local_server_dll=src/Pelmor.Server/bin/Debug/net10.0/Pelmor.Server.dll
# Set by local_server_join when this shell started the server (0 when it joined a running one).
local_server_started=0

local_server_running() { # pid: a live process that is our server
  [[ -n $1 && -r /proc/$1/cmdline ]] && tr '\0' ' ' <"/proc/$1/cmdline" | grep -q 'Pelmor.Server'
}

local_server_free_port() {
  local port
  for _ in $(seq 1 50); do
    port=$((20000 + RANDOM % 40000))
    # A refused connection means nothing listens there.
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
      echo "$port"
      return 0
    fi
  done
  return 1
}

local_server_join() { # lease pid
  local lease=$1 dir=$local_server_dir url pid port
  mkdir -p "$dir/leases"
  chmod 700 "$dir"
  (
    # One game at a time looks for the server or starts it; the server decides to stop under the same lock.
    flock -w 30 9 || { echo "play: the local server's folder stays locked ($dir)" >&2; exit 1; }
    : >"$dir/leases/$lease"
    read -r url pid 2>/dev/null <"$dir/local-server.url" || true
    if [[ -n ${url:-} ]] && local_server_running "${pid:-}"; then
      echo "joined $url"
      exit 0
    fi
    port=$(local_server_free_port) || { echo "play: no free port for the local server" >&2; exit 1; }
    # The game starts at once and gives the server time to come up (--wait-for-server); the server
    # waits a moment and runs at a lower priority, so the two do not compete for the processor
    # while the game draws its first screens. The server must not inherit the lock (descriptor 9),
    # or it could never take it itself. The shell's command line names the server, so a game that
    # joins during the wait knows it for ours.
    # A game that signs players in with another OpenID provider shares through this server: it
    # takes that provider's identity tokens (checked against the provider's keys).
    if [[ -n ${PELMOR_OIDC_ISSUER:-} ]]; then
      export Pelmor__ExternalOidcIssuer=$PELMOR_OIDC_ISSUER Pelmor__ExternalOidcClientId=${PELMOR_OIDC_CLIENT_ID:-pelmor-desktop}
    fi
    setsid nice -n 10 sh -c 'sleep "$1"; shift; exec dotnet "$@"' local-server "${PELMOR_LOCAL_SERVER_DELAY:-1.5}" \
      "$local_server_dll" --http-port "$port" --relay-port 0 --data-dir "$dir" --companion-dir "$dir" \
      </dev/null >>"$dir/server.log" 2>&1 9>&- &
    url="http://127.0.0.1:$port"
    echo "$url $!" >"$dir/local-server.url"
    chmod 600 "$dir/local-server.url"
    echo "started $url"
  ) 9>"$dir/companion.lock"
}

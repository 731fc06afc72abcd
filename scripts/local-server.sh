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

# The join runs before the game starts, so it keeps to shell builtins where it can: every
# program it starts costs the game's start a few milliseconds on a busy machine.

local_server_running() { # pid: a live process that is our server
  [[ -n $1 && -r /proc/$1/cmdline ]] || return 1
  local args
  mapfile -d '' args <"/proc/$1/cmdline"
  [[ " ${args[*]} " == *Pelmor.Server* ]]
}

local_server_free_port() { # sets local_server_port
  local port i
  for ((i = 0; i < 50; i++)); do
    port=$((20000 + RANDOM % 40000))
    # A refused connection means nothing listens there (opened and closed again at once).
    if ! { : <>"/dev/tcp/127.0.0.1/$port"; } 2>/dev/null; then
      local_server_port=$port
      return 0
    fi
  done
  return 1
}

local_server_join() { # lease pid
  local lease=$1 dir=$local_server_dir url pid port
  if [[ ! -d $dir/leases ]]; then
    mkdir -p "$dir/leases"
    chmod 700 "$dir"
  fi
  (
    umask 077 # the lease and the address are the owner's only
    # One game at a time looks for the server or starts it; the server decides to stop under the same lock.
    flock -w 30 9 || { echo "play: the local server's folder stays locked ($dir)" >&2; exit 1; }
    : >"$dir/leases/$lease"
    read -r url pid 2>/dev/null <"$dir/local-server.url" || true
    if [[ -n ${url:-} ]] && local_server_running "${pid:-}"; then
      echo "joined $url"
      exit 0
    fi
    local_server_free_port || { echo "play: no free port for the local server" >&2; exit 1; }
    port=$local_server_port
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
    echo "started $url"
  ) 9>"$dir/companion.lock"
}

# A player with the lesson behind him, in English: the lobby searches and, with no server, falls
# back to a bot match.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
source "$(dirname "${BASH_SOURCE[0]}")/../lobby.sh"
lobby_walk en_US.UTF-8 "$seed_save"
walk_done

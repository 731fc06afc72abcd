# A fresh install on a Turkish machine: Turkish texts, and the first lobby goes straight to the lesson.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
source "$(dirname "${BASH_SOURCE[0]}")/../lobby.sh"
lobby_walk tr_TR.UTF-8
walk_done

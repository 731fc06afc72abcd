# A bot match with sound and music on: the recording must be heard.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
source "$(dirname "${BASH_SOURCE[0]}")/../audio.sh"
audio_walk on
walk_done

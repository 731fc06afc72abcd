# A bot match with sound and music off: the recording must be silence.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"
source "$(dirname "${BASH_SOURCE[0]}")/../audio.sh"
audio_walk off
walk_done

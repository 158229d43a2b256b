#!/usr/bin/env bash
# Runs a command with the sound library's default device pointed at a null sink that plays in real time, for machines without a
# sound card (tests, benchmarks, CI). ALSA's own null device takes samples as fast as they come, so the sound thread would mix
# without pause and burn a core; here the samples go through a pipe to a reader that takes 0.1 s of 48 kHz stereo float a tenth
# of a second, and the pipe's back-pressure holds the sound thread to the device's pace.
set -euo pipefail
conf="$(mktemp)"
trap 'rm -f "$conf"' EXIT
cat > "$conf" <<'ALSA'
</usr/share/alsa/alsa.conf>
pcm.!default {
    type file
    slave.pcm { type null }
    format "raw"
    file "|exec perl -e 'binmode STDIN; while (read(STDIN, $b, 38400) > 0) { select(undef, undef, undef, 0.1) }'"
}
ctl.!default { type hw card 0 }
ALSA
ALSA_CONFIG_PATH="$conf" "$@"

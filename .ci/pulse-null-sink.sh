#!/usr/bin/env bash
# Starts a PulseAudio null sink at 48 kHz so that audio runs at real time on a machine with no sound card.
# Idempotent: a daemon already answering on this runtime folder is kept.
#
#   source .ci/pulse-null-sink.sh        # exports HOME and XDG_RUNTIME_DIR into this shell
#   eval "$(.ci/pulse-null-sink.sh)"     # the same from a child shell: it prints the export lines
#
# The process that opens the audio device must see the same HOME and XDG_RUNTIME_DIR as the daemon.

_pulse_null_sink() {
    local home="${KEYFALL_PULSE_HOME:-${HOME:-/tmp/keyfall-pulse-home}}"
    local runtime="${XDG_RUNTIME_DIR:-/tmp/keyfall-pulse-runtime-$(id -u)}"
    mkdir -p "$home" "$runtime" || return 1
    # PulseAudio refuses a runtime folder that others can read.
    chmod 700 "$runtime" || return 1
    export HOME="$home" XDG_RUNTIME_DIR="$runtime"

    if ! command -v pulseaudio >/dev/null 2>&1; then
        echo "pulse-null-sink: pulseaudio is not installed (Debian package pulseaudio)" >&2
        return 1
    fi
    if pulseaudio --check 2>/dev/null; then
        return 0
    fi
    pulseaudio -n -L "module-null-sink sink_name=nullsink rate=48000" -L module-native-protocol-unix \
        --exit-idle-time=-1 --daemonize=yes || { echo "pulse-null-sink: pulseaudio did not start" >&2; return 1; }
    local i
    for i in $(seq 1 50); do
        pulseaudio --check 2>/dev/null && return 0
        sleep 0.1
    done
    echo "pulse-null-sink: pulseaudio did not answer" >&2
    return 1
}

if [ "${BASH_SOURCE[0]}" != "$0" ]; then
    _pulse_null_sink
else
    set -euo pipefail
    _pulse_null_sink >&2
    printf 'export HOME=%q\nexport XDG_RUNTIME_DIR=%q\n' "$HOME" "$XDG_RUNTIME_DIR"
fi

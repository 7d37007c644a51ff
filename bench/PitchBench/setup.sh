#!/usr/bin/env bash
# Installs what the benchmark runs besides itself: the peer pitch detector (aubiopitch), and
# fluidsynth with the General-MIDI sound banks it renders other sampled guitars from.
set -euo pipefail
packages=(aubio-tools fluidsynth musescore-general-soundfont-small fluidr3mono-gm-soundfont csound-soundfont)
missing=()
for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
    apt-get update
    DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${missing[@]}"
fi
echo "aubiopitch: $(command -v aubiopitch)"
echo "fluidsynth: $(command -v fluidsynth)"

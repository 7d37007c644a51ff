#!/usr/bin/env bash
# Installs the peer pitch detector (aubiopitch) that the benchmark runs side by side.
set -euo pipefail
if ! command -v aubiopitch >/dev/null 2>&1; then
    apt-get update
    apt-get install -y aubio-tools
fi
aubiopitch --help >/dev/null 2>&1 || true
echo "aubiopitch: $(command -v aubiopitch)"

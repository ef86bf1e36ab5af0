#!/usr/bin/env bash
# Prepares a machine that has only the .NET SDK: the Debian packages the app and its tests need,
# then a NuGet restore. Safe to run again; it installs only what is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(
  xvfb xauth                      # a virtual screen for window tests and display-less machines
  libgl1 libgl1-mesa-dri          # OpenGL (software rendering where there is no GPU)
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
  fonts-wqy-microhei              # one font with Latin, CJK and symbols
  fonts-dejavu-core               # fallback font
  fonts-droid-fallback            # fallback for CJK
  xdg-utils                       # the desktop's link opener
  xclip                           # the share sheet's clipboard target
  ffmpeg                          # video encoding, sound tracks, and video decoding where the libraries below cannot be used
  libavformat59 libavcodec59 libavutil57 libswscale6   # video decoding in the app's own process (ffmpeg 5.1)
  libgtk-3-0                      # needed by OpenCV's native library (picture recognition, here and in the service)
  postgresql                      # the recognition service's shared database; its tests start a private server
)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  export DEBIAN_FRONTEND=noninteractive
  $sudo_cmd apt-get update -qq
  $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

dotnet restore Trundex.slnx --verbosity quiet

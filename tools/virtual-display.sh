# Sourced by .ci/run and tools/screenshots.sh: installs the virtual display (xvfb, xauth) and the GL software
# driver the window runs need, when xvfb-run is missing.
if ! command -v xvfb-run >/dev/null 2>&1; then
  packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri)
  if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "no virtual display: install ${packages[*]} (Debian/Ubuntu: sudo apt-get install ${packages[*]}) and run again" >&2
    exit 2
  fi
  echo "installing a virtual display (xvfb, xauth) and the GL software driver for the window runs"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq "${packages[@]}" >/dev/null
fi

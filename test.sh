#!/usr/bin/env bash
# Builds everything and runs the whole test suite. Window tests need an X display: without one the
# suite runs under a virtual screen (xvfb-run), installing Debian's packages first when run as root.
set -euo pipefail
cd "$(dirname "$0")"

runtime_pkgs=(xvfb xauth xdotool libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fontconfig fonts-dejavu-core)

missing_pkgs() {
  local missing=()
  for p in "${runtime_pkgs[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
  echo "${missing[@]:-}"
}

if [ -z "${DISPLAY:-}" ] && [ -z "${TARVELOCK_IN_XVFB:-}" ]; then
  if command -v dpkg-query >/dev/null 2>&1; then
    missing=$(missing_pkgs)
    if [ -n "$missing" ]; then
      if [ "$(id -u)" = 0 ]; then
        echo "test.sh: installing $missing"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq >/dev/null
        # shellcheck disable=SC2086
        apt-get install -y -qq $missing >/dev/null
      else
        echo "test.sh: the window tests need: sudo apt-get install $missing" >&2
        exit 1
      fi
    fi
  fi
  export TARVELOCK_IN_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

dotnet build Tarvelock.sln -c Release -nologo -clp:ErrorsOnly
status=0
log=$(mktemp)
dotnet test Tarvelock.sln -c Release --no-build -nologo "$@" 2>&1 | tee "$log" || status=$?
# One closing line for the whole suite, summed over the test assemblies.
awk '/^(Passed|Failed)!/ {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i+1) + 0;
         if ($i == "Passed:") p += $(i+1) + 0;
         if ($i == "Skipped:") s += $(i+1) + 0;
       }
     }
     END { printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit $status

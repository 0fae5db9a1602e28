# Shared by ./torvela and ./test: make sure what the game needs is on this machine.
# Debian packages are installed with apt-get when running as root; otherwise the one command to
# run is printed and the caller stops.

torvela_need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "torvela: the .NET SDK 10 is needed: see https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
    exit 1
  fi
}

# torvela_need_debs PKG... : installs the Debian packages that are missing.
torvela_need_debs() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "torvela: installing ${missing[*]}" >&2
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "torvela: missing packages; run:  sudo apt-get install ${missing[*]}" >&2
    exit 1
  fi
}

# Packages the game and its tests use: a Korean-capable font, a virtual X screen, and the
# OpenGL, X and sound libraries that the window loads at run time.
TORVELA_DEBS=(fonts-nanum xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2)

# torvela_build ARGS... : dotnet build, quiet unless it fails.
torvela_build() {
  local out
  out="$(mktemp)"
  if dotnet build -nologo -v quiet "$@" >"$out" 2>&1; then rm -f "$out"; return 0; fi
  grep -E 'error|Error' "$out" | sort -u >&2 || cat "$out" >&2
  rm -f "$out"
  return 1
}

# Shared by ./torvela and ./test: make sure what the game needs is on this machine, and build it.
# Debian packages are installed with apt-get when running as root; otherwise the one command to
# run is printed and the caller stops.

TORVELA_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
# Both commands build this one configuration into the projects' own output folders, so neither
# undoes the other's build.
TORVELA_CONFIG=Release
# The game that ./torvela starts is published for this machine with its code compiled ahead of
# time (ReadyToRun), so a start does not wait for the JIT; it runs on the installed .NET.
case "$(uname -m)" in
  aarch64|arm64) TORVELA_RID=linux-arm64 ;;
  *) TORVELA_RID=linux-x64 ;;
esac
TORVELA_GAME="$TORVELA_ROOT/src/Torvela.Desktop/bin/$TORVELA_CONFIG/net10.0/$TORVELA_RID/publish"

torvela_need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "torvela: the .NET SDK 10 is needed: see https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
    exit 1
  fi
}

# torvela_need_debs PKG... : installs the Debian packages that are missing.
torvela_need_debs() {
  local installed missing=()
  # One query for all of them: this runs on every start of the game.
  installed=" $(dpkg-query -W -f='${Package}:${db:Status-Abbrev} ' "$@" 2>/dev/null) "
  for p in "$@"; do
    [[ "$installed" == *" $p:ii "* ]] || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "torvela: installing ${missing[*]}" >&2
    # Database packages start a system-wide service on install; the tests start servers of their
    # own, so services are kept from starting while apt-get runs, unless the machine has a policy.
    local policy=/usr/sbin/policy-rc.d made_policy=0
    if [ ! -e "$policy" ]; then
      printf '#!/bin/sh\nexit 101\n' >"$policy" && chmod 755 "$policy" && made_policy=1
    fi
    local status=0
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null || status=$?
    [ "$status" -ne 0 ] || DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null || status=$?
    [ "$made_policy" -eq 1 ] && rm -f "$policy"
    return "$status"
  else
    echo "torvela: missing packages; run:  sudo apt-get install ${missing[*]}" >&2
    exit 1
  fi
}

# Packages the game and its tests use: a Korean-capable font, a virtual X screen, the OpenGL, X
# and sound libraries that the window loads at run time, and the desktop's opener and folder
# names (xdg-open opens a saved picture or its folder; xdg-user-dir names the pictures folder).
TORVELA_DEBS=(fonts-nanum xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 xdg-utils xdg-user-dirs)
# What the tests add: a sound server with a null sink, and its recorder, to hear the game's output;
# a PostgreSQL and a Redis server for the tests of several servers sharing their players, and
# HAProxy, the load balancer in front of them.
TORVELA_TEST_DEBS=(pulseaudio pulseaudio-utils postgresql redis-server haproxy)

# torvela_build ARGS... : dotnet build, quiet unless it fails. One build at a time in this tree:
# two at once would overwrite each other's obj/ files.
torvela_build() {
  torvela_dotnet build "$@"
}

# torvela_publish_game : builds the game and publishes it, precompiled, into TORVELA_GAME.
torvela_publish_game() {
  torvela_dotnet publish "$TORVELA_ROOT/src/Torvela.Desktop/Torvela.Desktop.csproj" -c "$TORVELA_CONFIG" \
    -r "$TORVELA_RID" --self-contained false -p:PublishReadyToRun=true -o "$TORVELA_GAME"
}

# torvela_dotnet VERB ARGS... : one dotnet build or publish at a time, quiet unless it fails.
torvela_dotnet() {
  local out status=0
  out="$(mktemp)"
  mkdir -p "$TORVELA_ROOT/.out"
  {
    if command -v flock >/dev/null 2>&1; then flock 9; fi
    dotnet "$1" -nologo -v quiet "${@:2}" >"$out" 2>&1
  } 9>"$TORVELA_ROOT/.out/build.lock" || status=$?
  if [ "$status" -ne 0 ]; then grep -E 'error|Error' "$out" | sort -u >&2 || cat "$out" >&2; fi
  rm -f "$out"
  return "$status"
}

# torvela_inputs : a fingerprint of everything the game's build reads: each file under src/ but
# the build's own bin/ and obj/, the build settings at the top, and the SDKs installed. Path,
# size, modification and change time of each file, so an edit, a new, removed or renamed file,
# or an older copy put back all change it.
torvela_inputs() {
  local sdk
  sdk="$(dirname "$(readlink -f "$(command -v dotnet)")")/sdk"
  {
    find "$TORVELA_ROOT/src" \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@ %C@\n' || true
    find "$TORVELA_ROOT" -maxdepth 1 -type f \( -name 'Directory.*' -o -iname global.json -o -iname nuget.config \) \
      -printf '%p %s %T@ %C@\n' || true
    find "$sdk" -mindepth 1 -maxdepth 1 -printf '%p %T@\n' 2>/dev/null || true
  } | LC_ALL=C sort | md5sum
}

# torvela_game_built INPUTS : true when the game in TORVELA_GAME was built from exactly INPUTS.
torvela_game_built() {
  [ -f "$TORVELA_GAME/Torvela.Desktop.dll" ] && [ -f "$TORVELA_GAME/.inputs" ] &&
    [ "$(<"$TORVELA_GAME/.inputs")" = "$1" ]
}

# torvela_game_stamp INPUTS : records that a good build was made from INPUTS, taken before the
# build started, so a file changed while it ran makes the next start build again.
torvela_game_stamp() {
  torvela_game_built "$1" || printf '%s\n' "$1" >"$TORVELA_GAME/.inputs"
}

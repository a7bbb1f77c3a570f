# Shared start of the measuring scripts (sourced, from the repository's root): under Xvfb when no display is
# set, the game and the bare raylib floor built in Release, and a scratch folder removed on exit.
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s '-screen 0 1280x1400x24' "$0" "$@"
fi
for p in src/Desktop tools/EngineDemo; do dotnet build -c Release "$p" -v quiet -nologo >/dev/null; done
game="src/Desktop/bin/Release/net10.0/CouchMonsters.dll"
floor="tools/EngineDemo/bin/Release/net10.0/EngineDemo.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

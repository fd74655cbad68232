# Sourced by the window scripts: outside, builds the program and runs the calling script again inside xvfb-run
# with "--inside DLL WORK"; inside, it returns and the script goes on with the program in $dll and a scratch
# folder in $work. A machine without xvfb-run or xdotool skips the script with the reason.
# Uses $name (the script's name in messages) and the script's own arguments.
if [ "${1:-}" != --inside ]; then
  for tool in xvfb-run xdotool; do
    if ! command -v "$tool" >/dev/null 2>&1; then
      echo "$name: skipped: $tool is not installed (.ci/run installs it)"
      exit 0
    fi
  done
  dll=$(dotnet build src/Busline.Desktop -c Release -nologo -v q -getProperty:TargetPath) || { echo "$name: the program did not build"; exit 1; }
  [ -f "$dll" ] || { echo "$name: no program at '$dll'"; exit 1; }
  work=$(mktemp -d)
  trap 'rm -rf "$work"' EXIT
  xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" --inside "$dll" "$work"
  exit $?
fi
dll=$2
work=$3

#!/usr/bin/env bash
# Sourced by .ci/run before the tests: installs what the window tests need from the package manager (a
# virtual screen, input injection, a system font, a sound server), starts the screen and the sound server
# with its null sink, and exports DISPLAY. When the screen cannot be had, DISPLAY stays unset and the
# window tests skip themselves, saying why.

window_deps_missing() {
  command -v Xvfb >/dev/null 2>&1 && command -v xdotool >/dev/null 2>&1 && command -v pulseaudio >/dev/null 2>&1 \
    && command -v pactl >/dev/null 2>&1 && command -v fc-match >/dev/null 2>&1 \
    && [ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] && return 1
  return 0
}

if window_deps_missing && command -v apt-get >/dev/null 2>&1; then
  echo "window-deps: installing the virtual screen, xdotool, a font and PulseAudio"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq || true
  apt-get install -y -qq --no-install-recommends \
    xvfb xauth xdotool fontconfig fonts-dejavu-core pulseaudio pulseaudio-utils \
    libgl1 libgl1-mesa-dri libglx-mesa0 >/dev/null || echo "window-deps: some packages could not be installed"
fi

window_display=":99"
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  if ! DISPLAY="$window_display" xdotool getdisplaygeometry >/dev/null 2>&1; then
    Xvfb "$window_display" -screen 0 1280x720x24 -nolisten tcp >/tmp/hushfall-xvfb.log 2>&1 &
    for _ in $(seq 1 50); do
      DISPLAY="$window_display" xdotool getdisplaygeometry >/dev/null 2>&1 && break
      sleep 0.1
    done
  fi
  if DISPLAY="$window_display" xdotool getdisplaygeometry >/dev/null 2>&1; then
    export DISPLAY="$window_display"
    echo "window-deps: virtual screen on $DISPLAY"
  else
    echo "window-deps: the virtual screen did not start; window tests will skip (see /tmp/hushfall-xvfb.log)"
  fi
fi

# A sound server whose null sink makes the audio device real, so sounds really play in the tests.
if command -v pulseaudio >/dev/null 2>&1; then
  if ! pulseaudio --check >/dev/null 2>&1; then
    pulseaudio -D --exit-idle-time=-1 >/tmp/hushfall-pulse.log 2>&1 || echo "window-deps: PulseAudio did not start; the game will run silent"
  fi
  if command -v pactl >/dev/null 2>&1 && pulseaudio --check >/dev/null 2>&1; then
    pactl list short sinks 2>/dev/null | grep -q . || pactl load-module module-null-sink sink_name=hushfall_null >/dev/null 2>&1 || true
    echo "window-deps: PulseAudio running ($(pactl list short sinks 2>/dev/null | awk '{print $2}' | paste -sd, -))"
  fi
fi
unset window_display

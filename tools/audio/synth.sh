# Small building blocks for synthesized effects, shared by the effect and logo generators.
# Sourced after lib.sh. Every block writes a mono WAV at our rate to its first argument.

# calc EXPR -> the value of an arithmetic expression, with decimals.
calc() { awk "BEGIN { printf \"%.4f\", $1 }"; }

# gen OUT SYNTH-ARGS... [EFFECTS...] -> a clip from sox's synthesizer. The synthesizer plays at
# full scale, so the clip is turned down before the first effect, leaving the filters and the
# reverb headroom; the level is set at the end anyway.
SYNTH_HEADROOM="vol 0.3"
gen() {
  local out="$1" a i=0; shift
  local -a args=()
  for a in "$@"; do
    if [ $i = 0 ] && [[ " lowpass highpass bandpass fade tremolo bend flanger vol reverb pad trim remix " == *" $a "* ]]; then
      args+=($SYNTH_HEADROOM); i=1
    fi
    args+=("$a")
  done
  [ $i = 1 ] || args+=($SYNTH_HEADROOM)
  sx -r "$RATE" -c 1 -n "$out" synth "${args[@]}"
}

# decay_fx DUR DB -> effects for a ringing decay: the level falls steadily by DB decibels over
# DUR seconds (a struck bell or string), then a short fade to silence so the end is clean.
decay_fx() {
  local d="$1" db="$2" x
  x=$(calc "$d*100/$db")
  echo "fade l 0.002 $x $(calc "$x-0.002") trim 0 $d fade t 0 $d $(calc "$d*0.08")"
}

# bell OUT FREQ DUR [BRIGHTNESS]: struck metal; partials 1, 2, 3 and 4.2 decaying together.
# BRIGHTNESS (default 1) scales the upper partials.
bell() {
  local out="$1" f d="$3" b="${4:-1}"
  f=$(hz "$2")
  sx -r "$RATE" -c 4 -n "$out" synth "$d" sine "$f" sine "$(calc "$f*2")" sine "$(calc "$f*3")" \
    sine "$(calc "$f*4.2")" remix "1v0.6,2v$(calc "0.25*$b"),3v$(calc "0.1*$b"),4v$(calc "0.05*$b")" $SYNTH_HEADROOM \
    $(decay_fx "$d" 60)
}

# click OUT FREQ [DUR]: a tiny tick of band-limited noise around FREQ.
click() {
  local out="$1" f="$2" d="${3:-0.012}"
  gen "$out" "$d" pinknoise bandpass "$f" 1.5q fade l 0.0005 "$d" "$(calc "$d-0.0005")"
}

# thud OUT FROM TO DUR: a soft falling sine, the body of knocks, drops and pops.
thud() {
  local out="$1" from="$2" to="$3" d="$4"
  gen "$out" "$d" sine "$from:$to" fade l 0.002 "$d" "$(calc "$d-0.002")"
}

# at OUT SECONDS IN: IN shifted later by SECONDS (silence in front).
at() { sx "$3" "$1" pad "$2" 0; }

# mix OUT [-v LEVEL] IN... -> the inputs played together, each at its LEVEL (default 1) shared
# out over the number of inputs, so the sum cannot clip; the result is levelled later.
mix() {
  local out="$1" level=1 n=0 skip=0 a; shift
  local -a args=()
  for a in "$@"; do
    if [ $skip = 1 ]; then skip=0; elif [ "$a" = -v ]; then skip=1; else n=$((n + 1)); fi
  done
  while [ $# -gt 0 ]; do
    if [ "$1" = -v ]; then level="$2"; shift 2; continue; fi
    args+=(-v "$(calc "$level/$n")" "$1"); level=1; shift
  done
  if [ "$n" = 1 ]; then sx "${args[@]}" "$out"; else sx -m "${args[@]}" "$out"; fi
}

# chain OUT IN... -> the inputs one after the other.
chain() { local out="$1"; shift; sx "$@" "$out"; }

# repeat_every OUT IN PERIOD COUNT: IN started every PERIOD seconds, COUNT times.
repeat_every() {
  local out="$1" in="$2" p="$3" n="$4" len
  len=$(soxi -D "$in")
  if awk -v l="$len" -v p="$p" 'BEGIN { exit !(l < p) }'; then
    sx "$in" "$out.one.wav" pad 0 "$(calc "$p-$len")"
  else
    sx "$in" "$out.one.wav" trim 0 "$p"
  fi
  sx "$out.one.wav" "$out" repeat "$((n - 1))"
  rm -f "$out.one.wav"
}

# hz NOTE -> frequency in Hz of a note name such as A4, C#5 or Bb3 (a number passes through).
hz() {
  awk -v n="$1" 'BEGIN {
    if (n ~ /^[0-9.]+$/) { print n; exit }
    split("9 11 0 2 4 5 7", semis, " ")  # A B C D E F G
    s = semis[index("ABCDEFG", substr(n, 1, 1))]; rest = substr(n, 2)
    if (substr(rest, 1, 1) == "#") { s++; rest = substr(rest, 2) }
    else if (substr(rest, 1, 1) == "b") { s--; rest = substr(rest, 2) }
    printf "%.2f", 440 * 2 ^ ((s - 9) / 12 + (rest - 4))
  }'
}

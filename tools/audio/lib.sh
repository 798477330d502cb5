# Shared settings and helpers of the audio generators. Sourced, not run.
#
# Every clip is made as a WAV in a scratch folder, brought to the loudness of its group
# and encoded to OGG Vorbis (mono, 22.05 kHz). Generators write into a staging folder;
# only when a whole group succeeded does it replace the group's folder under assets/.

set -euo pipefail

AUDIO_DIR="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
REPO_DIR="$(cd "$AUDIO_DIR/../.." && pwd)"
ASSETS_DIR="$REPO_DIR/assets"
VOICES_DIR="$REPO_DIR/tools/voices"

RATE=22050
# Vorbis quality: the lowest setting still keeps synthetic speech clear and the ~27 minutes
# of voice lines small (about 25 kbit/s); effects and music get a little more for their
# bright attacks and long notes.
OGG_QUALITY=-1
OGG_QUALITY_SFX=1
OGG_QUALITY_MUSIC=2
JOBS="${JOBS:-$(nproc)}"

# Loudness targets in dBFS. Voices stand out; music sits a clear step below them.
VOICE_RMS=-20
MUMBLE_RMS=-20
SFX_RMS=-21
LOGO_RMS=-20
MUSIC_RMS=-30
# Levelling stops at -1.5 dBFS so that the peaks the encoder adds stay below -1 dBFS.
PEAK_CEILING=-1.5

# A quick, gentle compressor for speech: lifts the quiet syllables, tames the loud ones,
# so lines of different length and language come out alike.
SPEECH_COMPAND="compand 0.0005,0.05 2:-70,-70,-20,-20,0,-12 0 -90 0.002"

# sox in repeatable mode: noise generators and dither get a fixed seed, so the same
# inputs always give the same files and git only sees clips that really changed.
sx() { sox -R -V"${SOX_VERBOSE:-1}" "$@"; }

die() { echo "audio: $*" >&2; exit 1; }

need_tools() {
  local t
  for t in sox espeak-ng oggenc; do
    command -v "$t" >/dev/null || die "$t is missing; run /work/shared/tools/install-dev-deps (Debian: espeak-ng sox vorbis-tools)"
  done
}

# stat_db FILE FIELD -> number from `sox stats`, FIELD is "RMS lev dB" or "Pk lev dB".
stat_db() {
  sox "$1" -n stats 2>&1 | awk -v f="$2" 'index($0, f) == 1 { print $(NF) }'
}

# level WAV_IN WAV_OUT TARGET_RMS: gain to the target RMS, pulled back when the peak
# would pass the ceiling, so nothing ever clips.
level() {
  local in="$1" out="$2" target="$3" rms peak gain
  rms=$(stat_db "$in" "RMS lev dB")
  peak=$(stat_db "$in" "Pk lev dB")
  gain=$(awk -v t="$target" -v r="$rms" -v p="$peak" -v c="$PEAK_CEILING" \
    'BEGIN { g = t - r; if (p + g > c) g = c - p; printf "%.2f", g }')
  sx "$in" -b 16 "$out" gain "$gain"
}

# Leading and trailing silence off; speech starts within a few milliseconds.
trim_silence() {
  sx "$1" "$2" silence 1 0.02 1% reverse silence 1 0.02 1% reverse
}

# encode WAV OGG [QUALITY]: fixed stream serial (from the path) for repeatable output.
encode() {
  local in="$1" out="$2" q="${3:-$OGG_QUALITY}" serial
  serial=$(printf '%s' "${out#"$STAGE"/}" | cksum | cut -d' ' -f1)
  mkdir -p "$(dirname "$out")"
  oggenc -Q -q "$q" --serial "$serial" -o "$out" "$in"
}

# finish WAV OGG TARGET_RMS [QUALITY]: mono, our rate, levelled, encoded. The encoder can
# push a peak past the ceiling; then the clip is turned down by the excess and encoded again,
# so every clip as played stays at or below -1 dBFS.
finish() {
  local in="$1" out="$2" target="$3" q="${4:-$OGG_QUALITY}" tmp peak over
  tmp="$(mktemp --suffix=.wav -p "$WORK")"
  sx "$in" -c 1 -r "$RATE" "$tmp.mono.wav"
  level "$tmp.mono.wav" "$tmp" "$target"
  encode "$tmp" "$out" "$q"
  peak=$(stat_db "$out" "Pk lev dB")
  over=$(awk -v p="$peak" 'BEGIN { if (p > -1) printf "%.2f", p + 1.1; else print 0 }')
  if [ "$over" != 0 ]; then
    sx "$tmp" "$tmp.down.wav" gain "-$over"
    encode "$tmp.down.wav" "$out" "$q"
  fi
  rm -f "$tmp" "$tmp.mono.wav" "$tmp.down.wav"
}

# Scratch and staging folders for one generator run, removed when it ends.
start_run() {
  WORK="$(mktemp -d /tmp/audiogen.XXXXXX)"
  STAGE="$WORK/stage"
  mkdir -p "$STAGE"
  export WORK STAGE
  trap 'rm -rf "$WORK"' EXIT
}

# publish GROUP: the staged group replaces assets/GROUP (only its .ogg files).
publish() {
  local group="$1" dest="$ASSETS_DIR/$1"
  [ -d "$STAGE/$group" ] || die "nothing was made for $group"
  mkdir -p "$dest"
  find "$dest" -name '*.ogg' -delete
  cp -r "$STAGE/$group/." "$dest/"
  find "$dest" -type d -empty -delete 2>/dev/null || true
  echo "audio: $group: $(find "$dest" -name '*.ogg' | wc -l) clips"
}

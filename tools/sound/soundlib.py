"""Shared building blocks of the sound recipes: sox synthesis, edge fades, seamless loops, level
normalisation and encoding. Every random step takes a fixed seed, so a rerun rebuilds the same file."""

import os
import shutil
import subprocess
import tempfile

RATE = 48000
# Effects sit at this peak; loops (music, ambience) are set by RMS so that long sounds match in loudness.
EFFECT_PEAK_DB = -3.0
LOOP_RMS_DB = -24.0
EDGE_FADE_S = 0.004  # long enough to take the click off an edge, short enough not to soften an attack


def run(*args):
    subprocess.run([str(a) for a in args], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)


def need(*tools):
    missing = [t for t in tools if shutil.which(t) is None]
    if missing:
        raise SystemExit("missing tools: " + ", ".join(missing) + " (apt-get install sox fluidsynth fluid-soundfont-gm vorbis-tools espeak-ng)")


class Work:
    """A scratch folder for one recipe's intermediate files."""

    def __init__(self):
        self.dir = tempfile.mkdtemp(prefix="vantel-sound-")
        self.n = 0

    def path(self, ext="wav"):
        self.n += 1
        return os.path.join(self.dir, f"t{self.n}.{ext}")

    def close(self):
        shutil.rmtree(self.dir, ignore_errors=True)


def synth(work, seconds, *spec, channels=1, effects=()):
    """sox's synth: spec as in `sox -n out synth <seconds> <spec...>`, then any effects. sox's -R fixes
    its random seed, so noise comes out the same on every run; vary it with a different length or filter."""
    out = work.path()
    run("sox", "-R", "-n", "-r", RATE, "-c", channels, "-b", 24, out, "synth", seconds, *spec, *effects)
    return out


def sox(work, src, *effects, channels=None):
    out = work.path()
    args = ["sox", "-R", src, "-b", 24]
    if channels:
        args += ["-c", channels]
    run(*args, out, *effects)
    return out


def mix(work, *srcs, volumes=None):
    out = work.path()
    args = ["sox", "-R", "-m"]
    for i, s in enumerate(srcs):
        if volumes:
            args += ["-v", volumes[i]]
        args.append(s)
    run(*args, "-b", 24, out)
    return out


def concat(work, *srcs):
    out = work.path()
    run("sox", "-R", *srcs, "-b", 24, out)
    return out


def edges(work, src, fade_in=EDGE_FADE_S, fade_out=EDGE_FADE_S):
    """Fades both ends to silence so the first and last samples are 0 (no click)."""
    return sox(work, src, "fade", "h", fade_in, "-0", fade_out)


def seamless_loop(work, src, overlap=0.5):
    """Folds the tail over the head with an equal-power crossfade, so the loop point has no seam."""
    length = float(subprocess.run(["soxi", "-D", src], check=True, capture_output=True, text=True).stdout)
    body = sox(work, src, "trim", overlap, length - 2 * overlap)
    tail = sox(work, src, "trim", length - overlap, overlap, "fade", "q", 0, overlap, overlap)
    head = sox(work, src, "trim", 0, overlap, "fade", "q", overlap)
    joint = mix(work, tail, head)
    return concat(work, joint, body)


def peak_db(src):
    stat = subprocess.run(["sox", src, "-n", "stat"], check=True, capture_output=True, text=True).stderr
    for line in stat.splitlines():
        if line.startswith("Maximum amplitude"):
            amp = float(line.split(":")[1])
    import math
    return 20 * math.log10(max(amp, 1e-9))


def rms_db(src):
    stat = subprocess.run(["sox", src, "-n", "stat"], check=True, capture_output=True, text=True).stderr
    import math
    for line in stat.splitlines():
        if line.startswith("RMS     amplitude"):
            return 20 * math.log10(max(float(line.split(":")[1]), 1e-9))
    raise RuntimeError("no RMS in sox stat")


def normalise_peak(work, src, peak=EFFECT_PEAK_DB):
    return sox(work, src, "gain", "-n", peak)


def normalise_rms(work, src, rms=LOOP_RMS_DB, ceiling=-1.0):
    """Sets the RMS level, never letting the peak pass the ceiling."""
    gain = rms - rms_db(src)
    gain = min(gain, ceiling - peak_db(src))
    return sox(work, src, "gain", f"{gain:.3f}")


def write_wav(work, src, out, bits=16):
    os.makedirs(os.path.dirname(out), exist_ok=True)
    # No dither: its noise would put the faded ends back off zero.
    run("sox", "-R", "-D", src, "-b", bits, "-e", "signed-integer", out)


def write_ogg(work, src, out, quality=5):
    os.makedirs(os.path.dirname(out), exist_ok=True)
    wav = sox(work, src)
    pcm = work.path()
    run("sox", "-R", "-D", wav, "-b", 16, "-e", "signed-integer", pcm)
    run("oggenc", "-Q", "-q", quality, "-o", out, pcm)

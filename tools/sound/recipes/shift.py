"""The shift's own sounds: the hourly chime, the hold and verdict sounds, the tips' typing and the failure sting."""

from soundlib import synth, mix, sox, concat, edges, normalise_peak, write_wav


def time_partition(work, out):
    # A wall clock's single strike: a low bell with a slow decay, dim enough to sit under the ambience.
    strike = synth(work, 1.4, "sine", 392, "sine", 784, "sine", 1176,
                   effects=("fade", "q", 0.004, 1.4, 1.35, "gain", -8))
    hum = synth(work, 1.4, "sine", 196, effects=("fade", "q", 0.01, 1.4, 1.3, "gain", -16))
    body = sox(work, mix(work, strike, hum), "lowpass", 3000, "reverb", 40, 50, 60, "trim", 0, 1.4)
    write_wav(work, normalise_peak(work, edges(work, body), -8.0), out)


def click_report(work, out):
    # The hold: a rising, faint tone for the one second of the hold.
    rise = synth(work, 1.0, "sine", "300-720", effects=("fade", "q", 0.05, 1.0, 0.1, "gain", -10))
    tick = synth(work, 1.0, "square", "8-16", effects=("lowpass", 900, "gain", -30))
    body = sox(work, mix(work, rise, tick), "trim", 0, 1.0)
    write_wav(work, normalise_peak(work, edges(work, body), -12.0), out)


def report_pending(work, out):
    # A radio's carrier while the report is sent: filtered static with two soft pips.
    static = synth(work, 2.0, "brownnoise", effects=("bandpass", 1800, 900, "gain", -20, "tremolo", 7, 40))
    pip = synth(work, 0.08, "sine", 1200, effects=("fade", "q", 0.005, 0.08, 0.03))
    gap = synth(work, 0.5, "sine", 0, effects=("gain", -90))
    pips = concat(work, pip, gap, pip)
    body = sox(work, mix(work, static, pips, volumes=(1.0, 0.5)), "trim", 0, 2.0)
    write_wav(work, normalise_peak(work, edges(work, body, 0.05, 0.2), -10.0), out)


def report_success(work, out):
    # Confirmation: two calm rising tones, not a fanfare.
    a = synth(work, 0.35, "sine", 660, "sine", 1320, effects=("fade", "q", 0.01, 0.35, 0.25, "gain", -6))
    b = synth(work, 0.6, "sine", 880, "sine", 1760, effects=("fade", "q", 0.01, 0.6, 0.5, "gain", -6))
    body = sox(work, concat(work, a, b), "reverb", 30, "trim", 0, 1.1)
    write_wav(work, normalise_peak(work, edges(work, body), -8.0), out)


def typewriter(work, out):
    # A loop of soft key taps under the tips' text, four a second.
    taps = []
    for i, f in enumerate((2400, 2100, 2600, 2250)):
        tap = synth(work, 0.25, "pinknoise", effects=("bandpass", f, 800, "fade", "q", 0.001, 0.04, 0.035, "pad", 0, 0.21, "gain", -8 - i))
        taps.append(tap)
    body = concat(work, *taps)
    write_wav(work, normalise_peak(work, edges(work, body, 0.002, 0.01), -10.0), out)


def result_failure(work, out):
    # The notice's sting: a low, dissonant swell that falls away.
    low = synth(work, 2.2, "sawtooth", "110-82", effects=("lowpass", 700, "fade", "q", 0.02, 2.2, 1.6))
    rub = synth(work, 2.2, "sine", 116.5, effects=("fade", "q", 0.3, 2.2, 1.5, "gain", -6))
    body = sox(work, mix(work, low, rub), "reverb", 60, 50, 80, "trim", 0, 2.4)
    write_wav(work, normalise_peak(work, edges(work, body), -6.0), out)


RECIPES = [
    ("IngameTimePartition", "Assets/Audio/Se/Shift/IngameTimePartition.wav", time_partition),
    ("IngameClickReport", "Assets/Audio/Se/Shift/IngameClickReport.wav", click_report),
    ("IngameReportPending", "Assets/Audio/Se/Shift/IngameReportPending.wav", report_pending),
    ("IngameReportSuccess", "Assets/Audio/Se/Shift/IngameReportSuccess.wav", report_success),
    ("IngameTypewriter", "Assets/Audio/Se/Shift/IngameTypewriter.wav", typewriter),
    ("ResultFailure", "Assets/Audio/Se/Shift/ResultFailure.wav", result_failure),
]

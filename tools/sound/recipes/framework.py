"""The framework's own interface sounds: the common button press and the coin pick-up."""

from soundlib import synth, mix, sox, edges, normalise_peak, write_wav


def common_button(work, out):
    # A soft, dull tick: a short low sine knock under a whisper of filtered noise; quiet, not a bright UI blip.
    knock = synth(work, 0.09, "sine", "520-300", effects=("fade", "q", 0.002, 0.09, 0.08))
    air = synth(work, 0.05, "pinknoise", effects=("lowpass", 2500, "fade", "q", 0.001, 0.05, 0.045, "gain", -14))
    body = mix(work, knock, air)
    body = sox(work, body, "reverb", 20, 50, 30, "pad", 0, 0.06, "trim", 0, 0.15)
    write_wav(work, normalise_peak(work, edges(work, body), -6.0), out)


def coin(work, out):
    # Two muted bell partials a fourth apart, a small glint rather than an arcade chime.
    a = synth(work, 0.5, "sine", 1318.5, "sine", 2637, effects=("fade", "q", 0.003, 0.5, 0.45, "gain", -6))
    b = synth(work, 0.45, "sine", 1760, "sine", 3520, effects=("fade", "q", 0.003, 0.45, 0.4, "gain", -6, "pad", 0.07))
    body = sox(work, mix(work, a, b), "trim", 0, 0.5, "lowpass", 5000, "reverb", 30)
    write_wav(work, normalise_peak(work, edges(work, body), -6.0), out)


RECIPES = [
    ("CommonButton", "Assets/Audio/Se/UI/CommonButton.wav", common_button),
    ("Coin", "Assets/Audio/Se/UI/Coin.wav", coin),
]

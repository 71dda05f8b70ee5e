"""Home screen and options sounds: the home music and the effects slider's sample (the ambience slider
plays a stage ambience sound, AmbHouseWind)."""

from soundlib import synth, mix, sox, edges, seamless_loop, normalise_peak, normalise_rms, write_wav, write_ogg


def home_music(work, out):
    # A slow, low drone for the watchman's desk: a minor pad that breathes, a far hum and tape hiss.
    # 32 s, folded into a seamless loop.
    seconds = 33
    pad_a = synth(work, seconds, "sine", 55, "sine", 65.41, "sine", 82.41,
                  effects=("tremolo", 0.07, 40, "gain", -6))
    pad_b = synth(work, seconds, "sine", 110, "sine", 130.8, "sine", 164.8,
                  effects=("tremolo", 0.11, 60, "lowpass", 600, "gain", -14))
    hum = synth(work, seconds, "sine", 50, effects=("gain", -24))
    hiss = synth(work, seconds, "pinknoise", effects=("lowpass", 1800, "highpass", 200, "gain", -32))
    body = mix(work, pad_a, pad_b, hum, hiss)
    body = sox(work, body, "reverb", 60, 50, 100, "channels", 2, channels=2)
    # The loop point dips to silence for a few milliseconds (under a drone it is not heard), so the clip
    # starts and ends on zero like every other.
    write_ogg(work, edges(work, normalise_rms(work, seamless_loop(work, body, overlap=1.0)), 0.03, 0.03), out)


def sample_sfx(work, out):
    # A door knock twice: what the effects slider governs.
    knock = synth(work, 0.12, "sine", "160-90", "pinknoise", effects=("lowpass", 1200, "fade", "q", 0.002, 0.12, 0.1))
    second = sox(work, knock, "pad", 0.28)
    body = sox(work, mix(work, knock, second), "pad", 0, 0.3, "reverb", 30)
    write_wav(work, normalise_peak(work, edges(work, body), -6.0), out)


RECIPES = [
    ("HomeMusic", "Assets/Audio/Bgm/Home/HomeMusic.ogg", home_music),
    ("OptionSampleSfx", "Assets/Audio/Se/Option/OptionSampleSfx.wav", sample_sfx),
]

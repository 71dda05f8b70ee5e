"""The shift's camera sounds, the properties' ambience effects, the residence's ambience bed (a room-tone bed, indoor and outdoor effects and a
door for the passage between them) and the anomalies' sounds and the rumble under their camera shakes."""

from soundlib import synth, mix, sox, concat, edges, seamless_loop, normalise_peak, write_wav, write_ogg

SE = "Assets/Audio/Se/InGame/"
AMB = "Assets/Audio/Se/Ambience/"
BGM = "Assets/Audio/Bgm/Ambience/"


def _effect(work, body, out, peak=-6.0):
    # Every effect is written at a healthy peak; how loud it plays is the catalogue's volume.
    write_wav(work, normalise_peak(work, edges(work, body), max(peak, -9.0)), out)


# ---- camera ------------------------------------------------------------------------------------------

def camera_change(work, out):
    # A relay clack, then a short burst of band-limited static as the picture switches.
    clack = synth(work, 0.05, "square", 90, effects=("lowpass", 1200, "fade", "q", 0.001, 0.05, 0.045))
    static = synth(work, 0.22, "whitenoise", effects=("bandpass", 2500, 1800, "fade", "q", 0.01, 0.22, 0.15, "gain", -8, "pad", 0.03))
    _effect(work, sox(work, mix(work, clack, static), "trim", 0, 0.26), out)


def infrared(work, out, up):
    # The illuminator's whine sweeping up (on) or down (off) behind a soft switch.
    sweep = "900-2400" if up else "2400-900"
    whine = synth(work, 0.35, "sine", sweep, effects=("fade", "q", 0.02, 0.35, 0.2, "gain", -14))
    click = synth(work, 0.03, "square", 140, effects=("lowpass", 900, "fade", "q", 0.001, 0.03, 0.025))
    _effect(work, sox(work, mix(work, click, whine), "reverb", 15), out)


# ---- ambience ----------------------------------------------------------------------------------------

def residence_bed(work, out):
    # Room tone of a sleeping house: low brown noise with a faint mains hum, folded into a seamless loop.
    air = synth(work, 24.5, "brownnoise", effects=("lowpass", 400, "gain", -6))
    hum = synth(work, 24.5, "sine", 50, "sine", 100, effects=("gain", -30))
    body = seamless_loop(work, mix(work, air, hum), overlap=1.5)
    # Both ends faded to 0 so the loop point never clicks (the quarter-second dip sits under the hum).
    write_ogg(work, normalise_peak(work, edges(work, body, 0.25, 0.25), -8.0), out)


def creak(work, out):
    # A floorboard under weight: a slow, rough glide of a few partials.
    a = synth(work, 0.9, "sawtooth", "180-140", effects=("lowpass", 700, "tremolo", 23, 60, "fade", "q", 0.1, 0.9, 0.5))
    b = synth(work, 0.9, "sawtooth", "263-210", effects=("lowpass", 900, "tremolo", 31, 70, "fade", "q", 0.2, 0.9, 0.4, "gain", -6))
    _effect(work, sox(work, mix(work, a, b), "reverb", 40), out, -10.0)


def clock(work, out):
    ticks = [synth(work, 0.5, "sine", 2200 if i % 2 else 1800, effects=("fade", "q", 0.001, 0.03, 0.028, "pad", 0, 0.47, "gain", -4)) for i in range(8)]
    _effect(work, sox(work, concat(work, *ticks), "lowpass", 4000, "reverb", 25), out, -14.0)


def wind(work, out):
    gust = synth(work, 5.0, "pinknoise", effects=("bandpass", 500, 300, "tremolo", 0.3, 80, "fade", "q", 1.5, 5.0, 2.0))
    _effect(work, gust, out, -12.0)


def drip(work, out):
    drops = [synth(work, 0.9, "sine", "1600-900", effects=("fade", "q", 0.001, 0.06, 0.05, "pad", 0, 0.84)) for _ in range(4)]
    _effect(work, sox(work, concat(work, *drops), "reverb", 60), out, -14.0)


def crickets(work, out):
    # Outside at night: pulsed high chirps over a hiss of leaves.
    chirp = synth(work, 6.0, "sine", 4300, effects=("tremolo", 28, 100, "tremolo", 1.6, 90, "gain", -10))
    leaves = synth(work, 6.0, "pinknoise", effects=("highpass", 1500, "gain", -26))
    _effect(work, sox(work, mix(work, chirp, leaves), "fade", "q", 1.0, 6.0, 1.5), out, -14.0)


def car(work, out):
    # A car passing the house: a swelling and fading low rush.
    rush = synth(work, 5.0, "brownnoise", effects=("lowpass", 600, "fade", "q", 2.2, 5.0, 2.6))
    tyre = synth(work, 5.0, "pinknoise", effects=("bandpass", 900, 500, "fade", "q", 2.4, 5.0, 2.4, "gain", -8))
    _effect(work, mix(work, rush, tyre), out, -12.0)


def door_thud(work, out):
    # A door closing somewhere in the house, the passage between inside and outside.
    thud = synth(work, 0.6, "sine", "95-55", effects=("fade", "q", 0.002, 0.6, 0.55))
    latch = synth(work, 0.05, "square", 600, effects=("lowpass", 2500, "fade", "q", 0.001, 0.05, 0.04, "pad", 0.12, "gain", -10))
    _effect(work, sox(work, mix(work, thud, latch), "reverb", 50), out, -10.0)


# The other properties' ambience, from the same blocks.

def crow(work, out):
    caws = [synth(work, 0.7, "sawtooth", "720-520", effects=("bandpass", 1100, 600, "tremolo", 38, 60, "fade", "q", 0.02, 0.35, 0.2, "pad", 0, 0.35)) for _ in range(3)]
    _effect(work, sox(work, concat(work, *caws), "reverb", 60), out, -12.0)


def bell(work, out):
    # A small shrine bell: bright inharmonic partials that ring out.
    ring = synth(work, 3.0, "sine", 1180, "sine", 2750, "sine", 4310, effects=("fade", "q", 0.002, 3.0, 2.9, "gain", -6))
    _effect(work, sox(work, ring, "reverb", 50), out, -12.0)


def leaves(work, out):
    rustle = synth(work, 4.0, "pinknoise", effects=("highpass", 2000, "tremolo", 3.5, 70, "fade", "q", 0.8, 4.0, 1.2))
    _effect(work, rustle, out, -14.0)


def sliding_door(work, out):
    slide = synth(work, 1.2, "brownnoise", effects=("bandpass", 700, 400, "fade", "q", 0.2, 1.2, 0.3))
    stop = synth(work, 0.2, "sine", "120-80", effects=("fade", "q", 0.002, 0.2, 0.18, "pad", 1.0))
    _effect(work, sox(work, mix(work, slide, stop), "reverb", 40), out, -10.0)


def pipes(work, out):
    # Water knocking in old pipes: low, damped taps at uneven gaps.
    taps = [synth(work, 0.15, "sine", "220-140", effects=("fade", "q", 0.001, 0.15, 0.14, "pad", 0, gap)) for gap in (0.25, 0.6, 0.18, 1.1)]
    _effect(work, sox(work, concat(work, *taps), "reverb", 70), out, -12.0)


def breath(work, out):
    # Slow breathing close to the microphone.
    ins = synth(work, 1.4, "pinknoise", effects=("bandpass", 900, 700, "fade", "q", 0.6, 1.4, 0.6))
    outs = synth(work, 1.8, "pinknoise", effects=("bandpass", 600, 500, "fade", "q", 0.3, 1.8, 1.2, "pad", 0.3))
    _effect(work, concat(work, ins, outs), out, -14.0)


# ---- anomalies ---------------------------------------------------------------------------------------

def footsteps(work, out):
    steps = [synth(work, 0.55, "brownnoise", effects=("lowpass", 350, "fade", "q", 0.005, 0.12, 0.1, "pad", 0, 0.43)) for _ in range(6)]
    _effect(work, sox(work, concat(work, *steps), "reverb", 45), out, -8.0)


def whisper(work, out):
    # Breath through a formant filter, rising and falling like words just too quiet to follow.
    breath = synth(work, 2.6, "pinknoise", effects=("bandpass", 1800, 900, "tremolo", 5.5, 85, "fade", "q", 0.4, 2.6, 0.8))
    _effect(work, sox(work, breath, "reverb", 70, 50, 80), out, -10.0)


def door_creak(work, out):
    a = synth(work, 1.6, "sawtooth", "320-180", effects=("lowpass", 1200, "tremolo", 18, 70, "fade", "q", 0.2, 1.6, 0.6))
    _effect(work, sox(work, a, "reverb", 35), out, -8.0)


def lamp_buzz(work, out):
    # A failing bulb: mains buzz broken by dropouts.
    buzz = synth(work, 2.0, "sawtooth", 100, effects=("lowpass", 1500, "tremolo", 7, 90, "gain", -6, "fade", "q", 0.05, 2.0, 0.3))
    _effect(work, buzz, out, -12.0)


def rain(work, out):
    rain_ = synth(work, 8.0, "pinknoise", effects=("highpass", 400, "lowpass", 6000, "fade", "q", 1.0, 8.0, 1.5))
    _effect(work, rain_, out, -10.0)


def knock(work, out):
    hits = [synth(work, 0.1, "sine", "160-90", effects=("fade", "q", 0.001, 0.1, 0.09, "pad", 0, 0.22 if i < 2 else 0.8)) for i in range(3)]
    _effect(work, sox(work, concat(work, *hits), "reverb", 55), out, -6.0)


def rumble(work, out):
    # Under the camera shakes: a deep swell that the view's jolt rides on.
    low = synth(work, 2.2, "brownnoise", effects=("lowpass", 120, "fade", "q", 0.15, 2.2, 1.4))
    sub = synth(work, 2.2, "sine", "45-32", effects=("fade", "q", 0.1, 2.2, 1.5, "gain", -4))
    _effect(work, mix(work, low, sub), out, -4.0)


RECIPES = [
    ("IngameCameraChange", SE + "IngameCameraChange.wav", camera_change),
    ("IngameCameraInfraredOn", SE + "IngameCameraInfraredOn.wav", lambda w, o: infrared(w, o, True)),
    ("IngameCameraInfraredOff", SE + "IngameCameraInfraredOff.wav", lambda w, o: infrared(w, o, False)),
    ("AmbResidenceBed", BGM + "AmbResidenceBed.ogg", residence_bed),
    ("AmbHouseCreak", AMB + "AmbHouseCreak.wav", creak),
    ("AmbHouseClock", AMB + "AmbHouseClock.wav", clock),
    ("AmbHouseWind", AMB + "AmbHouseWind.wav", wind),
    ("AmbHouseDrip", AMB + "AmbHouseDrip.wav", drip),
    ("AmbOutsideCrickets", AMB + "AmbOutsideCrickets.wav", crickets),
    ("AmbOutsideCar", AMB + "AmbOutsideCar.wav", car),
    ("AmbDoorThud", AMB + "AmbDoorThud.wav", door_thud),
    ("AmbShrineWind", AMB + "AmbShrineWind.wav", wind),
    ("AmbShrineCrow", AMB + "AmbShrineCrow.wav", crow),
    ("AmbShrineBell", AMB + "AmbShrineBell.wav", bell),
    ("AmbShrineLeaves", AMB + "AmbShrineLeaves.wav", leaves),
    ("AmbInnFootsteps", AMB + "AmbInnFootsteps.wav", footsteps),
    ("AmbInnDoor", AMB + "AmbInnDoor.wav", sliding_door),
    ("AmbInnPipes", AMB + "AmbInnPipes.wav", pipes),
    ("AmbInnInsects", AMB + "AmbInnInsects.wav", crickets),
    ("AmbHouseKnock", AMB + "AmbHouseKnock.wav", knock),
    ("AmbHouseBreath", AMB + "AmbHouseBreath.wav", breath),
    ("AnoFootsteps", SE + "AnoFootsteps.wav", footsteps),
    ("AnoWhisper", SE + "AnoWhisper.wav", whisper),
    ("AnoDoorCreak", SE + "AnoDoorCreak.wav", door_creak),
    ("AnoLampBuzz", SE + "AnoLampBuzz.wav", lamp_buzz),
    ("AnoRain", SE + "AnoRain.wav", rain),
    ("AnoKnock", SE + "AnoKnock.wav", knock),
    ("AnoRumble", SE + "AnoRumble.wav", rumble),
]

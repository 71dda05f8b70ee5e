"""Front-end sounds: the title music, the pre-start warning's music and the announcer's five lines.

The announcer is espeak-ng's Japanese voice (fed kana, which it reads best), slowed a little, band-limited
like a public-address speaker and given a small room; the lines match the warning's subtitles.
"""

import os
import subprocess

from soundlib import RATE, synth, mix, sox, edges, seamless_loop, normalise_peak, normalise_rms, write_wav, write_ogg

# Kana for the voice; the Japanese and English texts shown are in tools/localization/game-boot.tsv.
LINES = {
    "VoiceWarning01": "こんばんは。 こんやの けいびを たんとうする あなたへ、 かいしまえの ちゅういじこうを おつたえします。",
    "VoiceWarning02": "かんしカメラに、 いつもと ちがう ものが うつったら、 がめんを ながおしして、 ほうこく してください。",
    "VoiceWarning03": "まちがった ほうこくは、 でんりょくを しょうひします。 でんりょくが つきると、 けいびは しっぱいです。",
    "VoiceWarning04": "ほうこくされない いへんが ふえすぎても、 けいびは しっぱいです。 みのがさないで ください。",
    "VoiceWarning05": "あさまで、 もちばを はなれないで ください。 それでは、 よろしく おねがいします。",
}


def speak(work, text):
    raw = work.path()
    subprocess.run(["espeak-ng", "-v", "ja", "-s", "150", "-p", "38", "-a", "140", "-w", raw, text],
                   check=True, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
    return sox(work, raw, "rate", RATE, channels=1)


def announcer(text):
    def build(work, out):
        voice = speak(work, text)
        # A ceiling speaker in an empty office: narrow band, a touch of drive, a short room.
        voice = sox(work, voice, "tempo", 0.94, "highpass", 320, "lowpass", 3400, "overdrive", 4, "gain", -4,
                    "reverb", 22, 40, 35, "pad", 0.05, 0.25)
        write_wav(work, normalise_peak(work, edges(work, voice, 0.01, 0.08), -3.0), out)
    return build


def title_music(work, out):
    # A cold, slow minor drone with a far bell every few seconds and tape hiss; 40 s folded into a loop.
    seconds = 41
    drone = synth(work, seconds, "sine", 43.65, "sine", 65.41, "sine", 87.31, effects=("tremolo", 0.05, 35, "gain", -7))
    high = synth(work, seconds, "sine", 349.2, "sine", 415.3, effects=("tremolo", 0.13, 80, "lowpass", 900, "gain", -22))
    bells = []
    for i, (start, freq) in enumerate([(2, 659.3), (9, 622.3), (17, 523.3), (25, 622.3), (33, 466.2)]):
        b = synth(work, 4.5, "sine", freq, "sine", freq * 2.01, effects=("fade", "q", 0.005, 4.5, 4.3, "gain", -18, "pad", start))
        bells.append(b)
    hiss = synth(work, seconds, "pinknoise", effects=("lowpass", 2400, "highpass", 300, "gain", -34))
    body = mix(work, drone, high, hiss, *bells)
    body = sox(work, body, "trim", 0, seconds, "reverb", 70, 50, 100, "channels", 2, channels=2)
    # A few milliseconds of silence at the joint, so the loop never clicks where it wraps.
    write_ogg(work, edges(work, normalise_rms(work, seamless_loop(work, body, overlap=1.0)), 0.03, 0.03), out)


def warning_music(work, out):
    # Under the announcer: a low pulse like a building's machinery; 24 s loop. Written at the common
    # loop level; its catalogue volume keeps it far below the voice.
    seconds = 25
    hum = synth(work, seconds, "sine", 55, "sine", 110.5, effects=("tremolo", 0.5, 30, "gain", -10))
    air = synth(work, seconds, "brownnoise", effects=("lowpass", 400, "gain", -26))
    body = sox(work, mix(work, hum, air), "trim", 0, seconds, "reverb", 50, "channels", 2, channels=2)
    write_ogg(work, edges(work, normalise_rms(work, seamless_loop(work, body, overlap=1.0), rms=-21.0), 0.05, 0.05), out)


RECIPES = [
    ("TitleMusic", "Assets/Audio/Bgm/Title/TitleMusic.ogg", title_music),
    ("PreStartWarningMusic", "Assets/Audio/Bgm/PreStartWarning/PreStartWarningMusic.ogg", warning_music),
] + [(key, f"Assets/Audio/Se/PreStartWarning/{key}.wav", announcer(text)) for key, text in LINES.items()]

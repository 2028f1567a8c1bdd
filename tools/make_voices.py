#!/usr/bin/python3
"""Writes the ten voice definitions of content/Sounds/VOICE/ from the syllables below.

Each syllable is a glottal pulse ("wave": "voice") gliding through its vowels' formants, with a little breath
(noise through the same formants); an 'h' is a breath before the voicing, a 'g' or a 'p' a tiny burst of noise.
GAINS bring every voice to about -17.5 dBFS RMS. Run it from anywhere after changing a syllable, then look at the
spectrograms (README of content/Sounds: "Listening and checking") and commit the definitions.
"""
import json
import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'Sounds', 'VOICE') + os.sep

FATHER = dict(shift=1.0, duty=0.55, breath=0.05, vib=0.12, lp=4200)
DAUGHTER = dict(shift=1.3, duty=0.68, breath=0.08, vib=0.18, lp=5200)

def r(x): return round(x, 4)

def syllable(who, start, dur, f0, f1, vowels, gain=0.6, h=0.0, hgain=None, curve=None, attack=0.01, release=0.06, stop=None, g=False):
    """A voiced syllable: optional breathy 'h' onset of h seconds, a 'g' burst, the voiced vowel glide, breath."""
    layers = []
    shift = who['shift']
    if h > 0:
        layers.append({ "wave": "noise", "start": r(start), "duration": r(h), "adsr": [0.006, 0.02, 0.8, 0.02],
            "gain": r(hgain if hgain is not None else 0.5), "formant": { "vowels": vowels[0], "time": 0.05, "shift": shift } })
        start += h * 0.8
    if g:
        layers.append({ "wave": "noise", "start": r(start - 0.012), "duration": 0.008, "adsr": [0.001, 0.004, 0.5, 0.008],
            "gain": 0.35, "filter": { "type": "bandpass", "cutoff": 1400 * shift, "q": 2 } })
    sweep = { "to": r(f1), "time": r(dur) }
    if curve: sweep["curve"] = curve
    voiced = { "wave": "voice", "freq": r(f0), "duty": who['duty'], "start": r(start), "duration": r(dur),
        "adsr": [attack, 0.05, 0.85, release], "gain": r(gain), "sweep": sweep,
        "vibrato": { "rate": 5.5, "depth": who['vib'], "delay": 0.08 },
        "formant": { "vowels": vowels, "time": r(dur), "shift": shift } }
    layers.append(voiced)
    layers.append({ "wave": "noise", "start": r(start), "duration": r(dur), "adsr": [attack * 2, 0.05, 0.8, release],
        "gain": r(gain * who['breath'] * 4), "formant": { "vowels": vowels, "time": r(dur), "shift": shift } })
    if stop:
        # a little release burst of a closing consonant ('p')
        layers.append({ "wave": "noise", "start": r(start + dur + release + stop), "duration": 0.006,
            "adsr": [0.001, 0.006, 0.3, 0.01], "gain": 0.25, "filter": { "type": "highpass", "cutoff": 1800, "q": 0.7 } })
    return layers

GAINS = {'daughter_aww': 1.52, 'daughter_giggle': 1.33, 'daughter_go': 0.58, 'daughter_wow': 0.91, 'daughter_yay': 0.7, 'father_cheer': 1.29, 'father_hup': 1.62, 'father_laugh': 2.51, 'father_oho': 1.54, 'father_oops': 2.22}

def write(name, comment, seed, who, layers, gain=None):
    gain = GAINS[name] if gain is None else gain
    d = { "kind": "effect", "seed": seed, "gain": gain,
          "filter": { "type": "lowpass", "cutoff": who['lp'], "q": 0.6 },
          "layers": layers }
    body = json.dumps(d, indent=2)
    # keep one layer per line, like the other definitions
    lines = ['{', f'  // {comment}']
    lines.append(f'  "kind": "effect",')
    lines.append(f'  "seed": {seed},')
    lines.append(f'  "gain": {gain},')
    lines.append(f'  "filter": {json.dumps(d["filter"])},')
    lines.append('  "layers": [')
    lines.append(',\n'.join('    ' + json.dumps(l) for l in layers))
    lines.append('  ]')
    lines.append('}')
    open(OUT + name + '.json', 'w').write('\n'.join(lines) + '\n')

F, D = FATHER, DAUGHTER
write('daughter_yay', "Daughter, delighted: 'ya-ay!' (a bright glide from 'y' through 'a' up to 'i').", 205, D,
      syllable(D, 0.0, 0.12, 340, 430, "iaa", gain=0.55) +
      syllable(D, 0.13, 0.22, 480, 400, "aaai", gain=0.6))
write('daughter_wow', "Daughter, amazed: 'wo-ow!' (lips rounded to 'w', the 'ow' rising then falling).", 206, D,
      syllable(D, 0.0, 0.16, 300, 420, "uaa", gain=0.55) +
      syllable(D, 0.18, 0.24, 470, 340, "aaou", gain=0.55))
write('daughter_go', "Daughter urging the fish on: 'go!' (a soft 'g' and a bright, rising 'oh').", 208, D,
      syllable(D, 0.02, 0.17, 380, 470, "oou", gain=0.6, g=True))
write('daughter_aww', "Daughter, a little disappointed: a falling 'aww'.", 210, D,
      syllable(D, 0.0, 0.34, 420, 300, "aao", gain=0.55, release=0.09))
giggle = []
for i, (f0, f1) in enumerate([(470, 500), (500, 520), (480, 500), (450, 420)]):
    giggle += syllable(D, i * 0.11, 0.055, f0, f1, "ii", gain=0.5, h=0.03, hgain=0.25, release=0.03)
write('daughter_giggle', "Daughter giggling: 'hi-hi-hi-hi', four quick breathy syllables.", 207, D, giggle)

write('father_cheer', "Father cheering: a big 'yeah!' (from 'y' through 'e' to an open 'a', pitch rising then falling).", 204, F,
      syllable(F, 0.0, 0.36, 150, 190, "ieaa", gain=0.6, curve="linear") +
      syllable(F, 0.3, 0.08, 190, 150, "a", gain=0.35, release=0.08))
write('father_hup', "Father, casting: a short, effortful 'hup!' (breath, a clipped 'u', lips closing on 'p').", 201, F,
      syllable(F, 0.0, 0.09, 170, 150, "au", gain=0.65, h=0.05, hgain=0.28, attack=0.006, release=0.025, stop=0.03))
laugh = []
for i, (f0, f1) in enumerate([(190, 180), (175, 165), (160, 145)]):
    laugh += syllable(F, i * 0.16, 0.08, f0, f1, "aa", gain=0.55, h=0.045, hgain=0.22, release=0.04)
write('father_laugh', "Father laughing: a warm 'ha-ha-ha', each a little lower.", 203, F, laugh)
write('father_oho', "Father, surprised by a big bite: 'oh-ho!' (a low 'oh', a breath, a rising 'ho').", 202, F,
      syllable(F, 0.0, 0.13, 130, 120, "oo", gain=0.55) +
      syllable(F, 0.2, 0.2, 150, 210, "oou", gain=0.6, h=0.05, hgain=0.25))
write('father_oops', "Father, when the fish gets away: a rueful 'uh-oh' (a short 'uh', a catch, a falling 'oh').", 209, F,
      syllable(F, 0.0, 0.11, 175, 185, "aa", gain=0.5) +
      syllable(F, 0.2, 0.2, 165, 120, "oou", gain=0.55, release=0.08))

#!/usr/bin/env python3
"""Writes the game's sound recipes to content/sounds/ (synthesised by the engine at load).

Run from the repository root: python3 tools/gen_sounds.py
Hand-made recipes already there (sample_*) are left alone."""
import json, os

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "sounds")

def env(a=0.002, d=0.0, s=1.0, r=0.02):
    return {"attack": a, "decay": d, "sustain": s, "release": r}

def tone(freq, dur, wave="Sine", vol=1.0, end=None, start=0.0, e=None, lp=0, hp=0, **kw):
    l = {"type": "Tone", "wave": wave, "frequency": freq, "duration": dur, "volume": vol, "start": start, "envelope": e or env()}
    if end is not None: l["frequencyEnd"] = end
    if lp: l["lowPass"] = lp
    if hp: l["highPass"] = hp
    l.update(kw)
    return l

def notes(ns, length, wave="Square", vol=0.5, start=0.0, e=None, lp=0, hp=0, **kw):
    l = {"type": "Tone", "wave": wave, "notes": ns, "noteLength": length, "volume": vol, "start": start, "envelope": e or env(0.005, 0.03, 0.6, 0.04)}
    if lp: l["lowPass"] = lp
    if hp: l["highPass"] = hp
    l.update(kw)
    return l

def noise(dur, color="White", vol=1.0, start=0.0, e=None, lp=0, hp=0, seed=None):
    l = {"type": "Noise", "color": color, "duration": dur, "volume": vol, "start": start, "envelope": e or env()}
    if lp: l["lowPass"] = lp
    if hp: l["highPass"] = hp
    if seed is not None: l["seed"] = seed
    return l

def recipe(layers, vol=0.8, channels=1, echo=None, repeat=None, duration=None, lp=0, hp=0):
    r = {"volume": vol, "channels": channels, "layers": layers}
    if echo: r["echo"] = {"delay": echo[0], "feedback": echo[1], "taps": echo[2]}
    if repeat: r["repeat"] = {"count": repeat[0], "interval": repeat[1], "decay": repeat[2]}
    if duration is not None: r["duration"] = duration
    if lp: r["lowPass"] = lp
    if hp: r["highPass"] = hp
    return r

S = {}

# ---- guns: a crack of noise over a falling thump, each gun its own size ----
S["gun_pistol"] = recipe([
    noise(0.14, vol=1.0, e=env(0.001, 0.03, 0.3, 0.09), lp=5200, seed=11),
    tone(240, 0.12, "Triangle", 0.8, end=70, e=env(0.001, 0.03, 0.4, 0.08))], 0.85, echo=(0.07, 0.25, 2))
S["gun_rifle"] = recipe([
    noise(0.2, vol=1.0, e=env(0.001, 0.04, 0.3, 0.14), lp=3800, seed=12),
    noise(0.03, vol=0.6, e=env(0.001, 0.0, 1.0, 0.02), hp=3000, seed=13),
    tone(170, 0.18, "Saw", 0.6, end=45, e=env(0.001, 0.04, 0.35, 0.12), lp=900)], 0.9, echo=(0.09, 0.3, 2))
S["gun_shotgun"] = recipe([
    noise(0.38, vol=1.0, e=env(0.001, 0.06, 0.35, 0.25), lp=2600, seed=14),
    noise(0.3, "Brown", 0.9, e=env(0.001, 0.05, 0.5, 0.2), seed=15),
    tone(100, 0.3, "Triangle", 0.9, end=32, e=env(0.001, 0.05, 0.4, 0.2))], 0.95, echo=(0.13, 0.3, 3))
S["gun_sniper"] = recipe([
    noise(0.05, vol=1.0, e=env(0.0005, 0.0, 1.0, 0.04), hp=1800, seed=16),
    noise(0.6, vol=0.8, e=env(0.002, 0.08, 0.25, 0.45), lp=1700, seed=17),
    tone(130, 0.4, "Saw", 0.7, end=34, e=env(0.001, 0.06, 0.3, 0.3), lp=700)], 0.95, echo=(0.22, 0.35, 3))

# ---- handling ----
S["reload"] = recipe([
    noise(0.03, vol=0.8, e=env(0.001, 0, 1, 0.02), hp=2500, seed=21),
    tone(1400, 0.025, "Square", 0.3, e=env(0.001, 0, 1, 0.015), lp=4000),
    noise(0.12, "Pink", 0.5, start=0.16, e=env(0.02, 0, 1, 0.05), hp=1200, seed=22),
    noise(0.035, vol=0.9, start=0.42, e=env(0.001, 0, 1, 0.025), hp=2000, seed=23),
    tone(900, 0.03, "Square", 0.35, start=0.42, e=env(0.001, 0, 1, 0.02), lp=3000)], 0.8)
S["pick"] = recipe([
    notes([72, 79], 0.06, "Triangle", 0.5, e=env(0.002, 0.02, 0.6, 0.02)),
    noise(0.1, "Pink", 0.3, e=env(0.01, 0, 1, 0.05), hp=2000, seed=31)], 0.7)
S["drop"] = recipe([
    tone(130, 0.16, "Sine", 0.9, end=50, e=env(0.001, 0.03, 0.4, 0.1)),
    noise(0.12, "Brown", 0.8, e=env(0.001, 0.02, 0.4, 0.08), seed=32),
    tone(620, 0.05, "Square", 0.15, start=0.02, e=env(0.001, 0, 1, 0.04), lp=2500)], 0.8)
S["grab"] = recipe([
    noise(0.16, "Pink", 0.6, e=env(0.02, 0.04, 0.5, 0.06), hp=1500, seed=33),
    tone(600, 0.09, "Triangle", 0.3, end=950, start=0.05, e=env(0.005, 0, 1, 0.03))], 0.7)

# ---- steps: four dull thumps, each a little different ----
for i, (lp, f, seed) in enumerate([(900, 85, 41), (1200, 75, 42), (1000, 95, 43), (1400, 70, 44)], 1):
    S[f"footstep_{i}"] = recipe([
        noise(0.09 + i * 0.005, "Pink", 0.9, e=env(0.002, 0.02, 0.4, 0.06), lp=lp, seed=seed),
        tone(f, 0.07, "Sine", 0.6, end=f * 0.6, e=env(0.001, 0.02, 0.4, 0.04))], 0.45)

# ---- voices: a buzzing throat behind a mouth-like filter ----
def voice(f0, f1, dur, vol=0.8, lp=1500, seed=51, breath=0.25):
    return [tone(f0, dur, "Saw", vol, end=f1, e=env(0.02, 0.05, 0.7, dur * 0.4), lp=lp),
            tone(f0 * 1.5, dur, "Square", vol * 0.25, end=f1 * 1.5, e=env(0.02, 0.05, 0.6, dur * 0.4), lp=lp * 0.8, duty=0.3),
            noise(dur, "Pink", breath, e=env(0.01, 0.05, 0.5, dur * 0.5), lp=2500, hp=500, seed=seed)]
S["pain_1"] = recipe(voice(320, 200, 0.28, seed=52), 0.8)
S["pain_2"] = recipe(voice(380, 230, 0.22, seed=53), 0.8)
S["pain_3"] = recipe(voice(290, 160, 0.36, lp=1300, seed=54), 0.8)
S["dying"] = recipe(voice(270, 70, 0.95, lp=1100, seed=55, breath=0.35), 0.85)
S["bot_pain_1"] = recipe(voice(210, 130, 0.28, lp=1200, seed=56), 0.8)
S["bot_pain_2"] = recipe(voice(240, 150, 0.24, lp=1200, seed=57), 0.8)
S["bot_dying"] = recipe(voice(200, 55, 1.0, lp=1000, seed=58, breath=0.35), 0.85)
S["shout"] = recipe(voice(190, 260, 0.18, 0.9, lp=1800, seed=59) + [
    tone(260, 0.22, "Saw", 0.8, end=200, start=0.18, e=env(0.01, 0.05, 0.7, 0.1), lp=1800)], 0.9)

# ---- signals ----
S["warning"] = recipe([tone(1040, 0.09, "Square", 0.5, e=env(0.002, 0, 1, 0.02), lp=3500)], 0.6, repeat=(2, 0.16, 0.9))
S["helmet_break"] = recipe([
    tone(930, 0.22, "Square", 0.4, end=420, e=env(0.001, 0.04, 0.4, 0.15), lp=5000),
    tone(1370, 0.3, "Triangle", 0.4, end=1300, e=env(0.001, 0.05, 0.3, 0.22)),
    noise(0.25, vol=0.7, e=env(0.001, 0.03, 0.3, 0.2), hp=3000, seed=61)], 0.8, echo=(0.06, 0.3, 2))
S["medicine"] = recipe([
    noise(0.35, "Pink", 0.5, e=env(0.05, 0.05, 0.6, 0.15), hp=2200, seed=62),
    notes([76, 79, 84], 0.1, "Sine", 0.5, start=0.2, e=env(0.005, 0.04, 0.5, 0.05))], 0.7, echo=(0.1, 0.25, 2))
S["cant_jump"] = recipe([tone(150, 0.14, "Square", 0.5, e=env(0.003, 0, 1, 0.03), lp=1200)], 0.6, repeat=(1, 0.17, 0.8))
S["menu_click"] = recipe([
    tone(1800, 0.03, "Sine", 0.7, e=env(0.001, 0, 1, 0.02)),
    noise(0.012, vol=0.4, e=env(0.0005, 0, 1, 0.008), hp=4000, seed=71)], 0.6)
S["switch_activate"] = recipe([
    noise(0.02, vol=0.6, e=env(0.001, 0, 1, 0.015), hp=2500, seed=72),
    tone(400, 0.16, "Triangle", 0.5, end=820, start=0.02, e=env(0.005, 0, 1, 0.05))], 0.7)

# ---- hit feedback: a short tick when a shot lands, a brighter double chime when it kills ----
S["hit_marker"] = recipe([
    tone(2300, 0.035, "Triangle", 0.6, end=1900, e=env(0.0005, 0.01, 0.4, 0.02)),
    noise(0.015, vol=0.3, e=env(0.0005, 0, 1, 0.01), hp=5000, seed=73)], 0.55)
S["kill_marker"] = recipe([
    notes([88, 95], 0.06, "Triangle", 0.55, e=env(0.001, 0.02, 0.5, 0.04)),
    tone(180, 0.12, "Sine", 0.5, end=90, e=env(0.001, 0.03, 0.4, 0.08))], 0.65)

# ---- match events ----
S["level_up"] = recipe([
    notes([60, 64, 67, 72, 76, 79, 84], 0.07, "Square", 0.35, e=env(0.003, 0.03, 0.5, 0.03), duty=0.25, pan=-0.2),
    notes([48, 0, 0, 55, 0, 0, 60], 0.07, "Triangle", 0.5, pan=0.2),
    notes([84], 0.4, "Sine", 0.35, start=0.49, e=env(0.005, 0.1, 0.5, 0.2))], 0.75, channels=2, echo=(0.12, 0.25, 2))
S["win"] = recipe([
    notes([67, 72, 76, 79, 0, 76, 79, 84, 84], 0.15, "Square", 0.3, e=env(0.005, 0.04, 0.6, 0.05), duty=0.3, pan=-0.25),
    notes([67, 72, 76, 79, 0, 76, 79, 84, 84], 0.15, "Triangle", 0.4, pan=0.25),
    notes([48, 0, 55, 0, 52, 0, 55, 0, 48], 0.15, "Triangle", 0.5)], 0.75, channels=2, echo=(0.15, 0.2, 2))
S["lose"] = recipe([
    notes([67, 63, 60, 55, 51], 0.3, "Saw", 0.35, e=env(0.02, 0.1, 0.6, 0.1), lp=1500),
    notes([43, 39, 36, 31, 27], 0.3, "Sine", 0.6, e=env(0.02, 0.1, 0.7, 0.1))], 0.75, echo=(0.2, 0.2, 2))
S["smile"] = recipe([
    notes([58, 57, 56, 55], 0.32, "Saw", 0.45, e=env(0.03, 0.05, 0.8, 0.1), lp=1100),
    notes([58, 57, 56, 55], 0.32, "Square", 0.12, e=env(0.03, 0.05, 0.8, 0.1), lp=900, duty=0.2)], 0.75)

# ---- music: short loops whose length is a whole number of bars, without echo so they join cleanly ----
def drums(beats, beat, kick_at, snare_at, hat=True, hat_vol=0.12):
    ls = []
    for b in range(beats):
        t = b * beat
        if b % 4 in kick_at:
            ls.append(tone(110, 0.14, "Sine", 0.8, end=42, start=t, e=env(0.001, 0.03, 0.4, 0.09)))
        if b % 4 in snare_at:
            ls.append(noise(0.12, vol=0.35, start=t, e=env(0.001, 0.02, 0.3, 0.09), hp=1500, seed=100 + b))
        if hat:
            ls.append(noise(0.04, vol=hat_vol, start=t + beat * 0.5, e=env(0.001, 0, 1, 0.03), hp=6000, seed=300 + b))
    return ls

beat = 0.5  # 120 bpm, 16 beats = 8 s
S["music_menu"] = recipe(
    [notes([36, 0, 36, 43, 45, 0, 45, 43, 41, 0, 41, 48, 43, 0, 43, 38] * 2, beat / 2, "Triangle", 0.5, e=env(0.005, 0.05, 0.7, 0.05)),
     notes([60, 64, 67, 64, 57, 60, 64, 60, 53, 57, 60, 57, 55, 59, 62, 59] * 2, beat / 2, "Square", 0.16, e=env(0.005, 0.05, 0.4, 0.05), duty=0.25, pan=-0.3),
     notes([72, 0, 0, 0, 76, 0, 74, 0, 72, 0, 0, 0, 67, 0, 0, 0], beat, "Sine", 0.22, e=env(0.02, 0.1, 0.6, 0.2), pan=0.3)]
    + drums(16, beat, (0,), (2,), hat_vol=0.08), 0.6, channels=2, duration=16 * beat)
beat = 60 / 140  # 140 bpm, 16 beats
S["music_match"] = recipe(
    [notes([33, 33, 45, 33, 36, 36, 48, 36, 31, 31, 43, 31, 28, 28, 40, 31] * 2, beat / 2, "Saw", 0.35, e=env(0.003, 0.05, 0.5, 0.04), lp=900),
     notes([69, 0, 72, 0, 76, 0, 72, 74, 67, 0, 71, 0, 74, 0, 76, 0], beat, "Square", 0.13, e=env(0.005, 0.05, 0.5, 0.05), duty=0.3, pan=0.3)]
    + drums(16, beat, (0, 2), (1, 3), hat_vol=0.1), 0.6, channels=2, duration=16 * beat)

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, r in S.items():
        with open(os.path.join(OUT, name + ".json"), "w") as f:
            json.dump(r, f, indent=1)
            f.write("\n")
    print(f"{len(S)} recipes written to {os.path.normpath(OUT)}")

#!/usr/bin/env python3
"""Writes the sudden-death objects, the arena spawners' objects, the foregrounds and the four shower
arenas (ids 96 to 99) under content/Resources. It reuses the shapes of tools/arenas.py . Run from the repository root: python3 tools/showers.py
"""
import json, math, os, sys
# The shared shapes come from tools/arenas.py, read without writing the files that script owns.
_shared = {"__file__": os.path.join(os.path.dirname(os.path.abspath(__file__)), "arenas.py")}
with open(_shared["__file__"], encoding="utf-8") as _f:
    exec(_f.read().replace("def write(path, template):", "def write(path, template):\n    return\ndef write_file(path, template):", 1), _shared)
ROOT, sprite, renderer, obj, ground_box, ground_poly, wall, danger_zone, arena, spawns, stadium, FLOOR = (
    _shared[n] for n in ("ROOT", "sprite", "renderer", "obj", "ground_box", "ground_poly", "wall", "danger_zone", "arena", "spawns", "stadium", "FLOOR"))
write = _shared["write_file"]

def load(path):
    with open(os.path.join(ROOT, path + ".json"), encoding="utf-8") as f:
        return json.load(f)

def body(mass, drag=0.2, gravity=None):
    b = {"type": "RigidBody", "Mass": mass, "AngularDrag": drag}
    if gravity is not None: b["GravityScale"] = gravity
    return b

def rock_points(r, n=9, seed=1):
    pts = []
    for i in range(n):
        a = 2 * math.pi * i / n
        k = 0.78 + 0.22 * (((i * 7 + seed * 3) % 5) / 4.0)
        pts.append((round(r * k * math.cos(a), 2), round(r * k * math.sin(a), 2)))
    return pts

def particles(order, color, rate, life, speed, size, angle=90, spread=30, gravity=(0, 0), radius=0, looping=True, play=True, space="World", maxp=60):
    p = {"type": "ParticleSystem", "SortingOrder": order, "Looping": looping, "EmissionRate": rate,
         "MinLifetime": life[0], "MaxLifetime": life[1], "MinSpeed": speed[0], "MaxSpeed": speed[1],
         "MinSize": size[0], "MaxSize": size[1], "StartColor": color, "EmissionAngle": angle, "EmissionSpread": spread,
         "SimulationSpace": space, "MaxParticles": maxp}
    if gravity != (0, 0): p["Gravity"] = list(gravity)
    if radius: p["ShapeRadius"] = radius
    if not play: p["PlayOnStart"] = False
    return p

# ---- the falling objects ----
SD = "Sudden Death Prefabs/"

def asteroid(name, r, fill, end, mass, extra=None, trail=None, life=None):
    pts = rock_points(r)
    comps = [body(mass, 0.3), {"type": "PolygonCollider", "Points": [list(p) for p in pts], "Material": {"name": "Rock", "friction": 0.7}},
             renderer(sprite("Polygon", (1, 1), fill, end, "#1A1210", 1.2, points=pts), 6)]
    if life: comps.append({"type": "DestroySelfAfterDelay", "delay": life})
    children = [obj("Crater", (r * 0.25, r * 0.2), comps=[renderer(sprite("Ellipse", (r * 0.6, r * 0.45), end, outline="#1A1210", width=0.6), 7)]),
                obj("Crater2", (-r * 0.35, -r * 0.25), comps=[renderer(sprite("Ellipse", (r * 0.4, r * 0.32), end, outline="#1A1210", width=0.5), 7)])]
    if trail: children.append(obj("Trail", comps=[trail]))
    if extra: children += extra
    return obj(name, layer="Asteroids", tag="Prop", comps=comps, children=children)

write(SD + "Asteroid", asteroid("Asteroid", 9, "#8A7A6E", "#4E423A", 3))
fire_trail = particles(5, "#FFB040", 60, (0.25, 0.5), (5, 20), (3, 6), angle=-90, spread=40, radius=5)
write(SD + "VolcanoAsteroid", asteroid("VolcanoAsteroid", 8, "#E0602A", "#5A1A0A", 50, trail=fire_trail, life=8,
    extra=[obj("Glow", comps=[renderer(sprite("Ellipse", (10, 10), "#FFE08A", "#FF8A2A"), 8)])]))

# A cow whose body hangs on the child "cow_body_blue" (the shower pushes that body).
cow = load("Level Items/Props/Cow")
cow_body = dict(cow, name="cow_body_blue", layer="Asteroids")
write(SD + "CowAsteroid", obj("CowAsteroid", children=[cow_body]))

def ball(name, r, mass):
    patches = [obj("Patch%d" % i, (round(r * 0.55 * math.cos(a), 2), round(r * 0.55 * math.sin(a), 2)),
                   comps=[renderer(sprite("Polygon", (1, 1), "#1B1B24", points=rock_points(r * 0.28, 5, i)), 7)])
               for i, a in enumerate([0.3, 1.55, 2.8, 4.05, 5.3])]
    patches.append(obj("Centre", comps=[renderer(sprite("Polygon", (1, 1), "#1B1B24", points=rock_points(r * 0.3, 5, 9)), 7)]))
    return obj(name, layer="Asteroids", tag="Prop", comps=[body(mass, 0.05),
        {"type": "CircleCollider", "Radius": r, "Material": {"name": "Ball", "friction": 0.5, "bounciness": 0.7}},
        renderer(sprite("Ellipse", (2 * r, 2 * r), "#FFFFFF", "#D8DCE4", "#1B1B24", 1), 6)], children=patches)

write(SD + "FootballAsteroid", ball("FootballAsteroid", 7, 0.35))

def burning_tyre(name, r, mass):
    return obj(name, layer="Asteroids", tag="Prop", comps=[body(mass, 0.05),
        {"type": "CircleCollider", "Radius": r, "Material": {"name": "Tyre", "friction": 1.0, "bounciness": 0.3}},
        renderer(sprite("Ellipse", (2 * r, 2 * r), "#26262E", "#0E0E12", "#1B1B24", 0.8), 6)], children=[
        obj("Rim", comps=[renderer(sprite("Ellipse", (r * 1.1, r * 1.1), "#C9CCD6", outline="#1B1B24", width=0.6), 7)]),
        obj("Flames", comps=[particles(8, "#FF8A2A", 70, (0.2, 0.45), (15, 35), (3, 6), angle=90, spread=35, radius=r * 0.9)]),
        obj("Embers", comps=[particles(9, "#FFE08A", 25, (0.3, 0.6), (20, 45), (1, 2), angle=90, spread=50, radius=r)]),
    ])

write(SD + "TyreAsteroid", burning_tyre("TyreAsteroid", 10, 0.9))
write(SD + "TyreSmallAsteroid", burning_tyre("TyreSmallAsteroid", 6.5, 0.4))

# A burst: sparks in the colours of fireworks, gone by themselves.
def burst(name, color, color2):
    return obj(name, comps=[particles(30, color, 500, (0.4, 0.8), (60, 140), (2, 4), spread=180, looping=False, maxp=80),
                            {"type": "DestroySelfAfterDelay", "delay": 1.2}],
               children=[obj("Sparks", comps=[particles(31, color2, 300, (0.3, 0.6), (30, 90), (1.5, 3), spread=180, looping=False, maxp=50)])])

write(SD + "RocketBurst", burst("RocketBurst", "#FF5A4A", "#FFE08A"))
write(SD + "LanternBurst", burst("LanternBurst", "#FF9A3A", "#FFD0A0"))

write("Level Items/ChineseLevelBullet", obj("ChineseLevelBullet", tag="Bullet", layer="Asteroids", comps=[
    {"type": "RigidBody", "Mass": 0.2, "GravityScale": 0.25, "AngularDrag": 2},
    {"type": "CircleCollider", "Radius": 3},
    {"type": "chineseRocket", "maxSpeed": 180, "explosionForce": 1500, "explosionRadius": 80, "trailStartPosition": "Tail"},
    renderer(sprite("Polygon", (1, 1), "#EF4444", "#FCD34D", "#7F1D1D", 0.6, points=[(-8, -2.5), (5, -2.5), (10, 0), (5, 2.5), (-8, 2.5)]), 16),
], children=[
    obj("Tail", (-8, 0)),
    obj("Trail", (-8, 0), comps=[{"type": "TrailRenderer", "Time": 0.5, "StartWidth": 3, "EndWidth": 0, "StartColor": "#FDE047", "EndColor": "#F9731600", "SortingOrder": 15}]),
    obj("Sparks", (-9, 0), comps=[particles(14, "#FFD060", 40, (0.15, 0.3), (10, 30), (1, 2), angle=180, spread=30)]),
]))

# The lantern flies nose first like a rocket, and its nose is its local +x: it is drawn lying on its
# side so that it hangs upright once turned into the climb.
write(SD + "LanternSuddenDeath", obj("LanternSuddenDeath", tag="Prop", layer="Asteroids", comps=[
    {"type": "RigidBody", "Mass": 0.3, "GravityScale": 0.2, "AngularDrag": 3},
    {"type": "BoxCollider", "Size": [16, 12]},
    {"type": "chineseRocket", "maxSpeed": 40, "explosionForce": 900, "explosionRadius": 70},
    renderer(sprite("Rectangle", (16, 12), "#E8342A", "#A01810", "#4A0A06", 0.8, 5), 16),
], children=[
    obj("Cap", (9, 0), comps=[renderer(sprite("Rectangle", (2.5, 8), "#F0C040", outline="#4A0A06", width=0.5, radius=1), 17)]),
    obj("Base", (-9, 0), comps=[renderer(sprite("Rectangle", (2.5, 8), "#F0C040", outline="#4A0A06", width=0.5, radius=1), 17)]),
    obj("Glow", comps=[renderer(sprite("Ellipse", (10, 7), "#FFE8A0C0", "#FFB04000"), 18)]),
    obj("Tassel", (-13, 0), comps=[renderer(sprite("Rectangle", (6, 1.5), "#F0C040"), 15)]),
]))

# The spiked ceiling: a dark slab with a row of steel teeth along its bottom edge; slab and teeth are
# killing triggers on the hazard layer, so they pass through the arena and end what head they touch.
teeth = []
for i in range(30):
    x = -290 + i * 20
    teeth.append(obj("Tooth%d" % i, (x, -12), comps=[renderer(sprite("Polygon", (1, 1), "#E8ECF2", "#7A808C", "#20242C", 0.8,
        points=[(-9, 0), (9, 0), (0, -16)]), 19)]))
write(SD + "Spikes", obj("Spikes", tag="Killer", layer="Hazard", comps=[
    {"type": "RigidBody", "Type": "Kinematic"},
    {"type": "BoxCollider", "Size": [600, 24], "IsTrigger": True},
    {"type": "BoxCollider", "Size": [600, 14], "Offset": [0, -20], "IsTrigger": True},
    renderer(sprite("Rectangle", (600, 24), "#3A3E48", "#1E2028", "#0E0F14", 1.5), 20),
], children=teeth + [obj("Stripe", (0, 4), comps=[renderer(sprite("Rectangle", (600, 4), "#F0C040", "#B08020", direction="Horizontal"), 21)])]))

# ---- objects of the arena spawners ----
write("Level Items/FlamePillar", obj("FlamePillar", tag="Killer", layer="Hazard", comps=[
    {"type": "BoxCollider", "Size": [12, 70], "Offset": [0, 35], "IsTrigger": True},
    {"type": "DestroySelfAfterDelay", "delay": 1.6},
    particles(12, "#FF7A20", 160, (0.35, 0.6), (90, 130), (5, 9), angle=90, spread=8, radius=4, maxp=120),
], children=[obj("Core", comps=[particles(13, "#FFE08A", 90, (0.25, 0.45), (80, 120), (3, 5), angle=90, spread=5, radius=2, maxp=60)])]))
write("Level Items/IceSpike", obj("IceSpike", comps=[particles(12, "#CFF4FF", 40, (0.3, 0.6), (10, 30), (2, 4), angle=90, spread=60, radius=6, play=False)]))
write("Level Items/ArenaPellet", obj("ArenaPellet", tag="Prop", comps=[body(0.2, 0.2),
    {"type": "CircleCollider", "Radius": 3, "Material": {"name": "Steel", "friction": 0.5, "bounciness": 0.4}},
    renderer(sprite("Ellipse", (6, 6), "#F0C040", "#A07010", "#3A2A08", 0.6), 6),
    {"type": "DestroySelfAfterDelay", "delay": 6}]))

# ---- foregrounds ----
FG = "Arena Foregrounds/"
def foreground(fid, children):
    return obj(fid, comps=[{"type": "ArenaForeground", "_arenaForegroundID": fid}], children=children)

write(FG + "FireSparkles", foreground("FireSparkles", [obj("Sparks", (0, -150), comps=[particles(40, "#FFB040", 25, (2, 4), (20, 50), (1.5, 3),
    angle=90, spread=25, radius=240, maxp=120)])]))
write(FG + "ForegroundSoccer", foreground("ForegroundSoccer", [obj("Confetti", (0, 170), comps=[particles(40, "#FFE04A", 18, (3, 5), (20, 40), (2, 3),
    angle=-90, spread=20, radius=240, gravity=(0, -10), maxp=100)]),
    obj("Confetti2", (0, 170), comps=[particles(40, "#4AB0FF", 14, (3, 5), (20, 40), (2, 3), angle=-90, spread=20, radius=240, gravity=(0, -10), maxp=80)])]))
write(FG + "HeavyRain", foreground("HeavyRain", [obj("Rain", (0, 170), comps=[particles(40, "#C8DCF0A0", 90, (1.2, 1.6), (220, 260), (1, 2),
    angle=-100, spread=4, radius=260, maxp=220)])]))
write(FG + "ShootingStars", foreground("ShootingStars", [obj("Stars", (0, 150), comps=[particles(-20, "#FFFFFF", 3, (0.6, 1.0), (180, 260), (1.5, 2.5),
    angle=-150, spread=10, radius=220, maxp=10)])]))

# ---- a football stadium ----
write("Arena Backgrounds/Football", stadium("Football", "#7FC8F0", "#2E6AAE", "#5A7A5A", "#3A5A3E", "#E8F0E8",
    ["#F0F0F0", "#2A5AD8", "#D83A3A", "#F0D040", "#40A060"],
    [obj("Floodlight", (-200, 160), comps=[renderer(sprite("Rectangle", (30, 12), "#FFF8D0", outline="#404848", width=2, radius=2), -38)]),
     obj("Floodlight2", (200, 160), comps=[renderer(sprite("Rectangle", (30, 12), "#FFF8D0", outline="#404848", width=2, radius=2), -38)])]))

def arena_with(template, **fields):
    template["components"][0].update(fields)
    return template

def sign(name, pos, w, h, fill, end):
    return obj(name, pos, comps=[renderer(sprite("Rectangle", (w, h), fill, end, "#14161E", 1, 3), -8)])

# ---- arena 99: Eruption Crater, a volcano between two rims ----
rock, rock_dark, ash = "#5A4038", "#33241F", "#7A5A4A"
cone = [(-70, FLOOR), (-18, FLOOR + 48), (18, FLOOR + 48), (70, FLOOR)]
crater_children = [
    obj("CraterGlow", (0, FLOOR + 47), comps=[renderer(sprite("Ellipse", (38, 10), "#FFB040", "#F04A10"), -3)]),
    obj("Smoke", (0, FLOOR + 62), comps=[particles(-5, "#5A4A4680", 6, (2, 3), (10, 20), (10, 18), angle=90, spread=20, radius=8, maxp=20)]),
    obj("Lava", (0, FLOOR + 30), comps=[renderer(sprite("Polygon", (1, 1), "#F07020", "#FFD040", points=[(-14, 18), (14, 18), (8, -10), (-8, -10)]), -3)]),
]
a99 = arena(99, "arena99_name", "Dinosaurs", "Outside", spawns(150, FLOOR + 24) + [
    ground_box("Floor", 0, FLOOR, 480, 80, rock, rock_dark, ash),
    ground_poly("Volcano", cone, "#6A4436", "#3A221C"),
    obj("AsteroidSpawn", (0, FLOOR + 62)),
    obj("VentLeft", (-200, FLOOR), comps=[{"type": "FlamePillarSpawner", "_flamePillarPrefab": "Level Items/FlamePillar",
        "_startDelay": 4, "_timeBetweenMin": 5, "_timeBetweenMax": 9}],
        children=[obj("VentLook", (0, 1), comps=[renderer(sprite("Ellipse", (20, 6), "#2A1A14", "#FF8A2A"), -2)])]),
    obj("VentRight", (200, FLOOR), comps=[{"type": "FlamePillarSpawner", "_flamePillarPrefab": "Level Items/FlamePillar",
        "_startDelay": 6, "_timeBetweenMin": 5, "_timeBetweenMax": 9}],
        children=[obj("VentLook", (0, 1), comps=[renderer(sprite("Ellipse", (20, 6), "#2A1A14", "#FF8A2A"), -2)])]),
    danger_zone("AIDangerZoneLeft", (-200, FLOOR + 20), (22, 40)),
    danger_zone("AIDangerZoneRight", (200, FLOOR + 20), (22, 40)),
    wall("WallLeft", -237, "#3E2C26"), wall("WallRight", 237, "#3E2C26"),
] + crater_children, sudden=("Volcano", "BurningTyres"), liquid="Lava", min_water=0, max_water=0, sd_time=15)
a99["components"][0]["suddenDeathDelays"] = [{"suddenDeathType": "BurningTyres", "delay": 8}]
a99["components"][0]["_overrideForeGround"] = "FireSparkles"
write("Templates/Arenas/arena99", a99)

# ---- arena 98: Spike Hall, a floating stage under a ceiling of spikes; rockets rise past its edges ----
steel, steel_dark, plate = "#6A7384", "#3A4150", "#A8B2C4"
a98 = arena(98, "arena98_name", "Default", "Cave", spawns(120, FLOOR + 24) + [
    ground_box("Stage", 0, FLOOR, 340, 40, steel, steel_dark, plate),
    obj("StageStripe", (0, FLOOR - 12), comps=[renderer(sprite("Rectangle", (330, 4), "#F0C040", "#202020", direction="Horizontal"), -2)]),
    obj("PillarLeft", (-120, FLOOR - 80), comps=[renderer(sprite("Rectangle", (16, 120), "#4A5262", "#2A303C", "#14161E", 1), -6)]),
    obj("PillarRight", (120, FLOOR - 80), comps=[renderer(sprite("Rectangle", (16, 120), "#4A5262", "#2A303C", "#14161E", 1), -6)]),
    sign("Warning", (0, 60), 120, 18, "#F0C040", "#C09020"),
    obj("WarningMark", (0, 60), comps=[renderer(sprite("Polygon", (1, 1), "#1B1B24", points=[(-6, -6), (6, -6), (0, 6)]), -7)]),
    danger_zone("AIDangerZoneLeft", (-165, FLOOR + 10), (14, 40)),
    danger_zone("AIDangerZoneRight", (165, FLOOR + 10), (14, 40)),
], sudden=("Spikes", "Rockets", "Lanterns"), min_water=0, max_water=0, sd_time=15)
a98["components"][0]["suddenDeathDelays"] = [{"suddenDeathType": "Rockets", "delay": 3}, {"suddenDeathType": "Lanterns", "delay": 8}]
a98["components"][0]["_overrideForeGround"] = "ShootingStars"
write("Templates/Arenas/arena98", a98)

# ---- arena 97: Cow Pasture, a meadow with a barn, where it rains cows ----
grass, soil, soil_dark = "#7ACB4A", "#7A5234", "#4E3420"
def fence(x):
    return obj("Fence%d" % int(x), (x, FLOOR + 8), comps=[renderer(sprite("Rectangle", (3, 16), "#F4F0E0", outline="#3A2A1A", width=0.6), -5)])
a97 = arena(97, "arena97_name", "Default", "Outside", spawns(130, FLOOR + 24) + [
    ground_box("Floor", 0, FLOOR, 480, 80, soil, soil_dark, grass),
    ground_poly("Hill", [(-40, FLOOR), (-12, FLOOR + 12), (12, FLOOR + 12), (40, FLOOR)], "#6AB03A", "#3E7A24"),
    obj("Barn", (-185, FLOOR + 30), comps=[renderer(sprite("Rectangle", (46, 40), "#C8382A", "#8A2018", "#3A0E0A", 1.2, 2), -9)], children=[
        obj("Roof", (0, 26), comps=[renderer(sprite("Polygon", (1, 1), "#6A2A20", "#3A1410", points=[(-28, -6), (0, 12), (28, -6)]), -8)]),
        obj("Door", (0, -8), comps=[renderer(sprite("Rectangle", (18, 22), "#F4F0E0", "#D8D0C0", "#3A0E0A", 0.8), -8)])]),
    obj("FenceRail", (185, FLOOR + 12), comps=[renderer(sprite("Rectangle", (60, 3), "#F4F0E0", outline="#3A2A1A", width=0.6), -5)]),
    fence(160), fence(180), fence(200),
    obj("PropSpot", (-60, FLOOR + 2), comps=[{"type": "CustomSpawner", "chanceToSpawnSomething": 0.8,
        "items": [{"type": "RandomBasicProp", "weight": 10}, {"type": "Ramp", "weight": 5}]}]),
    obj("PropSpot2", (60, FLOOR + 2), comps=[{"type": "CustomSpawner", "chanceToSpawnSomething": 0.8,
        "items": [{"type": "RandomBasicProp", "weight": 10}, {"type": "Penguin", "weight": 3}]}]),
    wall("WallLeft", -237, "#6A4A30"), wall("WallRight", 237, "#6A4A30"),
], sudden=("Cows", "Asteroids", "Penguins", "Mine"), min_water=0, max_water=0, sd_time=15)
a97["components"][0]["suddenDeathDelays"] = [{"suddenDeathType": "Asteroids", "delay": 5}, {"suddenDeathType": "Penguins", "delay": 10},
                                             {"suddenDeathType": "Mine", "delay": 15}]
a97["components"][0]["_overrideForeGround"] = "HeavyRain"
write("Templates/Arenas/arena97", a97)

# ---- arena 96: Football Pitch, a ball, two goals and the touchline flags ----
pitch, pitch_dark, line = "#4AA040", "#2E7028", "#F4F8F0"
def goal(side):
    x = side * 205
    net = [obj("Net%d" % i, (side * -2 + side * (i % 2) * 0, -20 + i * 8), comps=[renderer(sprite("Rectangle", (26, 1), "#FFFFFF90"), -6)]) for i in range(6)]
    return obj("Goal" + ("Left" if side < 0 else "Right"), (x, FLOOR), children=[
        obj("Crossbar", (side * 4, 50), tag="Ground", layer="Ground", comps=[{"type": "BoxCollider", "Size": [34, 4], "Material": {"name": "Steel", "friction": 0.4}},
            renderer(sprite("Rectangle", (34, 4), "#FFFFFF", "#D8DCE4", "#20242C", 0.8, 1), -4)]),
        obj("Post", (side * -12, 25), comps=[renderer(sprite("Rectangle", (3, 50), "#FFFFFF", "#D8DCE4", "#20242C", 0.6), -4)]),
        obj("BackPost", (side * 20, 25), comps=[renderer(sprite("Rectangle", (3, 50), "#E0E4EA", "#B8BCC8", "#20242C", 0.6), -7)]),
        obj("Net", (side * 4, 25), comps=[renderer(sprite("Rectangle", (30, 48), "#FFFFFF30", outline="#FFFFFF80", width=0.6), -7)], children=net),
    ])
def flag(name, x, color):
    return obj(name, (x, FLOOR + 14), comps=[renderer(sprite("Rectangle", (1.5, 28), "#F4F8F0", outline="#20242C", width=0.4), -5)], children=[
        obj("Cloth", (4.5, 11), comps=[renderer(sprite("Polygon", (1, 1), color, outline="#20242C", width=0.4, points=[(-3.5, -4), (5, 0), (-3.5, 4)]), -5)])])
soccer_ball = ball("Ball", 8, 0.3)
soccer_ball["position"] = [0, FLOOR + 40]
a96 = arena(96, "arena96_name", "Football", "Outside", spawns(120, FLOOR + 24) + [
    ground_box("Pitch", 0, FLOOR, 480, 80, "#7A5234", "#4E3420", pitch),
    obj("Stripes", (0, FLOOR - 12), comps=[renderer(sprite("Rectangle", (460, 16), pitch, pitch_dark, direction="Horizontal"), -3)]),
    obj("HalfwayLine", (0, FLOOR - 2), comps=[renderer(sprite("Rectangle", (3, 4), line), -2)]),
    obj("CentreCircle", (0, FLOOR + 0.5), comps=[renderer(sprite("Ellipse", (60, 5), "#00000000", outline=line, width=1.2), -2)]),
    goal(-1), goal(1),
    flag("OutOfBoundsLeft", -228, "#F0D040"), flag("OutOfBoundsRight", 228, "#F0D040"),
    obj("TouchlineLeft", (-226, FLOOR - 1), comps=[renderer(sprite("Rectangle", (2, 3), line), -2)]),
    obj("TouchlineRight", (226, FLOOR - 1), comps=[renderer(sprite("Rectangle", (2, 3), line), -2)]),
    soccer_ball,
    wall("WallLeft", -240, "#3A5A3E"), wall("WallRight", 240, "#3A5A3E"),
], sudden=("Football", "RandomItems", "Tyres"), min_water=0, max_water=0, sd_time=15)
a96["components"][0]["suddenDeathDelays"] = [{"suddenDeathType": "RandomItems", "delay": 6}, {"suddenDeathType": "Tyres", "delay": 12}]
a96["components"][0]["_overrideForeGround"] = "ForegroundSoccer"
write("Templates/Arenas/arena96", a96)

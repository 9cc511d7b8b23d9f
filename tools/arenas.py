#!/usr/bin/env python3
"""Writes the arena, background, liquid and match-effect templates under content/Resources.

The templates are data; this script only keeps their shared pieces (ground blocks, walls, crowds)
consistent. Run it from the repository root after changing a layout: python3 tools/arenas.py
"""
import json, os, math

ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "Resources")

def sprite(kind, size, fill, end=None, outline=None, width=0, radius=0, points=None, direction=None):
    s = {"kind": kind, "size": list(size), "fill": fill}
    if end: s["gradientEnd"] = end
    if direction: s["gradientDirection"] = direction
    if outline: s["outline"] = outline; s["outlineWidth"] = width
    if radius: s["cornerRadius"] = radius
    if points: s["points"] = [list(p) for p in points]
    return s

def renderer(spr, order, color=None):
    c = {"type": "SpriteRenderer", "Sprite": spr, "SortingOrder": order}
    if color: c["Color"] = color
    return c

def obj(name, pos=(0, 0), comps=None, children=None, tag=None, layer=None, rot=None, scale=None, active=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer: o["layer"] = layer
    if active is not None: o["active"] = active
    o["position"] = [round(pos[0], 3), round(pos[1], 3)]
    if rot: o["rotation"] = rot
    if scale: o["scale"] = list(scale)
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o

def ground_box(name, cx, top, width, depth, fill, end, grass, ice=False, order=-4):
    """A solid block whose top edge is at `top`, with a strip of surface colour on top."""
    cy = top - depth / 2
    mat = {"name": "Ice" if ice else "Turf", "friction": 0.05 if ice else 0.9}
    return obj(name, (cx, cy), tag="IceSurface" if ice else "Ground", layer="Ground", comps=[
        {"type": "BoxCollider", "Size": [width, depth], "Material": mat},
        renderer(sprite("Rectangle", (width, depth), fill, end, "#241A12", 1.2), order),
    ], children=[obj(name + "Top", (0, depth / 2 - 2.5), comps=[
        renderer(sprite("Rectangle", (width, 5), grass, outline="#1B1B24", width=0.6, radius=2), order + 1)])])

def ground_poly(name, points, fill, end, grass_points=None, grass=None, order=-4):
    """A convex solid piece given by its corner points in world units."""
    xs = [p[0] for p in points]; ys = [p[1] for p in points]
    cx = (min(xs) + max(xs)) / 2; cy = (min(ys) + max(ys)) / 2
    local = [(x - cx, y - cy) for x, y in points]
    comps = [
        {"type": "PolygonCollider", "Points": [list(p) for p in local], "Material": {"name": "Turf", "friction": 0.9}},
        renderer(sprite("Polygon", (1, 1), fill, end, "#241A12", 1.2, points=local), order),
    ]
    return obj(name, (cx, cy), tag="Ground", layer="Ground", comps=comps)

def wall(name, x, fill):
    return obj(name, (x, 40), tag="Ground", layer="Ground", comps=[
        {"type": "BoxCollider", "Size": [20, 420], "Material": {"name": "Wall", "friction": 0.4}},
        renderer(sprite("Rectangle", (20, 420), fill, "#1E2430", "#11141C", 1.5), -3)])

def marker(name, pos):
    return obj(name, pos)

def danger_zone(name, pos, size):
    return obj(name, pos, tag="AIhelper", comps=[{"type": "BoxCollider", "Size": list(size), "IsTrigger": True}])

def arena(ident, name_key, theme, level_type, children, sudden=("Water",), liquid="Water", min_water=50, max_water=230,
          sd_time=None, borders=(200, 150), mirror="Rotate", football=False):
    comp = {"type": "Arena", "id": ident, "nameKey": name_key, "theme": theme, "levelType": level_type,
            "mirroringType": mirror, "suddenDeathTypes": list(sudden), "suddenDeathWaterType": liquid,
            "minWaterHeight": min_water, "maxWaterHeight": max_water, "_levelBorders": list(borders),
            "allowedInMultiplayer": True}
    if sd_time is not None:
        comp["overrideSuddenDeathTime"] = True
        comp["suddenDeathTime"] = sd_time
    return obj("arena%d" % ident, tag="Level", comps=[comp], children=children)

def write(path, template):
    full = os.path.join(ROOT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(template, f, indent=2, ensure_ascii=False)
        f.write("\n")

FLOOR = -85.0
SPAWN_Y = FLOOR + 24

def spawns(x=120, y=SPAWN_Y, y2=None):
    return [marker("Spawn1", (-x, y)), marker("Spawn2", (x, y if y2 is None else y2))]

# ---- arena 1: Sunny Stadium, a flat floor between two walls ----
write("Templates/Arenas/arena1", arena(1, "arena1_name", "Default", "Outside", spawns() + [
    ground_box("Floor", 0, FLOOR, 480, 80, "#7A5234", "#4E3420", "#6CC04A"),
    obj("CentreLine", (0, FLOOR - 12), comps=[renderer(sprite("Rectangle", (4, 16), "#F4F0E0AA"), -2)]),
    wall("WallLeft", -237, "#5A6478"), wall("WallRight", 237, "#5A6478"),
], min_water=20, max_water=150, sd_time=25))

# ---- arena 2: Desert Dunes, two dunes and open edges to fall off ----
# The cars start on the flat sand outside the dunes, so a car left alone stands still instead of
# rolling down a dune's outer slope and off the edge.
sand, sand_dark, sand_top = "#E2B867", "#B8863E", "#F3D58C"
write("Templates/Arenas/arena2", arena(2, "arena2_name", "Default", "Outside", spawns(140, FLOOR + 24) + [
    ground_box("Floor", 0, FLOOR, 400, 70, sand, sand_dark, sand_top),
    ground_poly("DuneLeft", [(-105, FLOOR), (-80, FLOOR + 22), (-55, FLOOR + 22), (-25, FLOOR)], sand, sand_dark),
    ground_poly("DuneRight", [(25, FLOOR), (55, FLOOR + 22), (80, FLOOR + 22), (105, FLOOR)], sand, sand_dark),
    obj("Cactus", (-190, FLOOR + 16), comps=[renderer(sprite("Capsule", (8, 30), "#4E9A4A", "#2F6B32", "#1D3A1C", 1), -6)]),
    obj("Cactus2", (192, FLOOR + 12), comps=[renderer(sprite("Capsule", (7, 22), "#4E9A4A", "#2F6B32", "#1D3A1C", 1), -6)]),
    danger_zone("AIDangerZoneLeft", (-195, FLOOR + 10), (14, 40)),
    danger_zone("AIDangerZoneRight", (195, FLOOR + 10), (14, 40)),
], min_water=25, max_water=150, sd_time=25))

# ---- arena 7: Pirate Harbour, two docks over a pit of sea ----
dock, dock_dark, plank = "#8A5A32", "#5A3A20", "#B07A48"
write("Templates/Arenas/arena7", arena(7, "arena7_name", "Default", "Outside", spawns(140, FLOOR + 30) + [
    ground_box("DockLeft", -150, FLOOR + 6, 170, 90, dock, dock_dark, plank),
    ground_box("DockRight", 150, FLOOR + 6, 170, 90, dock, dock_dark, plank),
    ground_box("PitBottom", 0, -140, 140, 30, "#3C4A5A", "#2A3440", "#566A7A"),
    obj("Post1", (-62, FLOOR + 12), comps=[renderer(sprite("Rectangle", (8, 26), "#6A4426", "#4A2E18", "#2A1A10", 1, 2), -3)]),
    obj("Post2", (62, FLOOR + 12), comps=[renderer(sprite("Rectangle", (8, 26), "#6A4426", "#4A2E18", "#2A1A10", 1, 2), -3)]),
    wall("WallLeft", -237, "#6A4A30"), wall("WallRight", 237, "#6A4A30"),
    danger_zone("AIDangerZoneLeft", (-60, FLOOR + 10), (16, 40)),
    danger_zone("AIDangerZoneRight", (60, FLOOR + 10), (16, 40)),
], sudden=("Water",), min_water=58, max_water=170, sd_time=25))

# ---- arena 19: Frosty Rink, ice floor and two floating platforms ----
ice, ice_dark, snow = "#BFE6F5", "#7FB6D6", "#F6FBFF"
write("Templates/Arenas/arena19", arena(19, "arena19_name", "Winter", "Circuit", spawns() + [
    ground_box("Floor", 0, FLOOR, 480, 80, "#8FA9C0", "#5E7890", snow),
    ground_box("IceRink", 0, FLOOR + 1, 200, 6, ice, ice_dark, "#E6F7FF", ice=True, order=-3),
    ground_box("PlatformLeft", -130, -10, 70, 10, ice, ice_dark, snow),
    ground_box("PlatformRight", 130, -10, 70, 10, ice, ice_dark, snow),
    wall("WallLeft", -237, "#7C93AE"), wall("WallRight", 237, "#7C93AE"),
], sudden=("Water",), liquid="BrightWater", min_water=20, max_water=160, sd_time=25))

# ---- arena 21: Volcano Ring, a ring of rock round a lava pit ----
rock, rock_dark, ash = "#5A4038", "#33241F", "#7A5A4A"
write("Templates/Arenas/arena21", arena(21, "arena21_name", "Dinosaurs", "Cave", spawns(150, FLOOR + 34) + [
    ground_box("RimLeft", -155, FLOOR + 10, 150, 90, rock, rock_dark, ash),
    ground_box("RimRight", 155, FLOOR + 10, 150, 90, rock, rock_dark, ash),
    ground_poly("SlopeLeft", [(-80, FLOOR + 10), (-80, FLOOR - 30), (-40, FLOOR - 30)], rock, rock_dark),
    ground_poly("SlopeRight", [(80, FLOOR + 10), (40, FLOOR - 30), (80, FLOOR - 30)], rock, rock_dark),
    ground_box("PitFloor", 0, FLOOR - 30, 160, 40, rock, rock_dark, "#8A3A1A"),
    wall("WallLeft", -237, "#3E2C26"), wall("WallRight", 237, "#3E2C26"),
    danger_zone("AIDangerZoneLeft", (-78, FLOOR + 14), (16, 40)),
    danger_zone("AIDangerZoneRight", (78, FLOOR + 14), (16, 40)),
], sudden=("Water",), liquid="Lava", min_water=45, max_water=150, sd_time=25))

# ---- stadium backgrounds, one per theme used ----
def crowd(y, width, colors, order, seed):
    heads = []
    # Blocks of fans in their teams' colours: cheap to draw, and they read as a crowd at a glance.
    n = 12
    w = width / n
    for i in range(n):
        x = -width / 2 + w / 2 + i * w
        c = colors[(i * 7 + seed) % len(colors)]
        dy = ((i * 13 + seed) % 3) - 1
        heads.append(obj("Fans%d" % i, (x, y + dy), comps=[renderer(sprite("Rectangle", (w - 4, 10), c + "C0", "#00000020", radius=5), order)]))
    return heads

def stadium(bid, sky, sky_end, stand, stand_end, roof, fans, extra):
    # The stands sit high and pale behind the playing field, so the cars stand out in front of them.
    children = [
        obj("Sky", (0, 0), comps=[renderer(sprite("Rectangle", (760, 460), sky, sky_end), -40)]),
    ] + extra + [
        obj("StandBack", (0, 52), comps=[renderer(sprite("Rectangle", (640, 84), stand, stand_end, "#14161E", 1, 6), -32)]),
        obj("Roof", (0, 98), comps=[renderer(sprite("Rectangle", (660, 10), roof, None, "#14161E", 1, 3), -31)]),
        obj("Screen", (0, 116), comps=[renderer(sprite("Rectangle", (96, 30), "#1C2232", "#2C3650", "#0E1018", 1.5, 4), -30)], children=[
            obj("ScreenGlow", (0, 0), comps=[renderer(sprite("Rectangle", (88, 22), "#3A6EA8", "#1E3A66"), -29)])]),
        obj("ScreenPlaceHolder", (0, 116)),
        obj("Flashes", (0, 55), comps=[{"type": "ParticleSystem", "SortingOrder": -26, "PlayOnStart": False, "Looping": True,
            "EmissionRate": 14, "MinLifetime": 0.08, "MaxLifetime": 0.15, "MinSpeed": 0, "MaxSpeed": 0, "MinSize": 3, "MaxSize": 5,
            "StartColor": "#FFFFFF", "ShapeRadius": 250, "EmissionSpread": 180, "SimulationSpace": "World", "MaxParticles": 20}]),
    ]
    for row, y in enumerate((80, 66, 52, 38)):
        children += crowd(y, 610 - row * 12, fans, -28, row * 3)
    children.append(obj("Rail", (0, 22), comps=[renderer(sprite("Rectangle", (660, 14), stand_end, stand, "#0E1018", 1, 2), -27)]))
    children.append(obj("AdBoard", (0, 12), comps=[renderer(sprite("Rectangle", (640, 8), "#E0483A", "#F0B030", "#601A14", 0.8, 2, direction="Horizontal"), -26)]))
    return obj(bid, comps=[{"type": "ArenaBackground", "_arenaBackgroundID": bid,
                             "screenPlaceHolder": "ScreenPlaceHolder", "_cameraParticles": "Flashes"}], children=children)

write("Arena Backgrounds/Default", stadium("Default", "#8FD3F7", "#3D7CC4", "#7C8AA8", "#5A6684", "#DDE2EA",
    ["#E8B04A", "#D8503A", "#5AA0E0", "#F0E0C0", "#7AC85A", "#B060C0"],
    [obj("Sun", (170, 150), comps=[renderer(sprite("Ellipse", (50, 50), "#FFF1A8", outline="#FFD84A", width=3), -38)]),
     obj("Cloud", (-150, 150), comps=[renderer(sprite("Capsule", (90, 22), "#FFFFFFCC"), -37)])]))
write("Arena Backgrounds/Winter", stadium("Winter", "#D8ECFA", "#7FA6CE", "#8C9CBA", "#6A7A98", "#F4F8FF",
    ["#F0F4FF", "#D84A4A", "#4A7AD8", "#E8C050", "#60B0A0"],
    [obj("Moon", (-170, 150), comps=[renderer(sprite("Ellipse", (40, 40), "#F8FBFF", outline="#C8D8F0", width=2), -38)]),
     obj("Mountain", (150, 100), comps=[renderer(sprite("Polygon", (1, 1), "#E8F2FC", "#9AB4D0", points=[(-120, -40), (0, 60), (120, -40)]), -37)])]))
write("Arena Backgrounds/Dinosaur", stadium("Dinosaur", "#F4A25A", "#7A2E2A", "#8A6A58", "#6A4A3C", "#A88A74",
    ["#E8D070", "#C05030", "#80A040", "#E09050", "#A08060"],
    [obj("Volcano", (170, 100), comps=[renderer(sprite("Polygon", (1, 1), "#5A3A30", "#2A1A16", points=[(-110, -50), (-25, 60), (25, 60), (110, -50)]), -37)]),
     obj("Smoke", (170, 175), comps=[renderer(sprite("Ellipse", (60, 30), "#44383488"), -36)])]))

# ---- liquids of the rising water ----
def liquid(name, body, body_end, surface, surface_end, alpha_body):
    front = []
    for i, dx in enumerate((0, 6, 12)):
        front.append(sprite("Polygon", (1, 1), surface, surface_end, points=wave(dx)))
    return obj(name, layer="Water", comps=[
        {"type": "RigidBody", "Type": "Kinematic"},
        {"type": "BoxCollider", "Size": [640, 300], "IsTrigger": True},
        {"type": "Water"},
        {"type": "SuddenDeathWaterSprites",
         "frontBottomSprite": sprite("Rectangle", (640, 300), body + alpha_body, body_end + alpha_body),
         "frontSprite1": front[0], "frontSprite2": front[1], "frontSprite3": front[2],
         "backSprite1": front[2], "backSprite2": front[0], "backSprite3": front[1]},
    ], children=[
        obj("bottom", (0, 0), comps=[renderer(sprite("Rectangle", (640, 300), body + alpha_body, body_end + alpha_body), 12)]),
        obj("front", (0, 150), comps=[renderer(front[0], 13)]),
        obj("back", (0, 152), comps=[renderer(front[1], 11, "#FFFFFF88")]),
        obj("Splash", (0, 150), comps=[{"type": "ParticleSystem", "SortingOrder": 14, "PlayOnStart": False, "Looping": False,
            "Duration": 0.15, "EmissionRate": 120, "MinLifetime": 0.3, "MaxLifetime": 0.6, "MinSpeed": 40, "MaxSpeed": 90,
            "MinSize": 2, "MaxSize": 4, "StartColor": surface, "EmissionAngle": 90, "EmissionSpread": 35,
            "Gravity": [0, -200], "SimulationSpace": "World", "MaxParticles": 40}]),
    ])

def wave(dx):
    pts = [(-320, -4)]
    for i in range(17):
        x = -320 + i * 40
        pts.append((x, 3 * math.sin((x + dx * 7) / 20.0)))
    pts.append((320, -4))
    return [(round(x, 2), round(y, 2)) for x, y in pts]

water = liquid("Water", "#2E7FD0", "#0E3A80", "#9AD8FF", "#4AA0E8", "D0")
next(c for c in water["components"] if c["type"] == "Water")["splashParticleSystemWater"] = "Splash"
write("Sudden Death Prefabs/Water", water)
bright = liquid("BrightWater", "#50C8E8", "#1A7AA8", "#D8F8FF", "#80D8F0", "C8")
next(c for c in bright["components"] if c["type"] == "Water")["splashParticleSystemWater"] = "Splash"
write("Sudden Death Prefabs/BrightWater", bright)
# Lava animates by itself: a glowing body whose surface lies 40 units below its root.
write("Sudden Death Prefabs/Lava", obj("Lava", layer="Water", comps=[
    {"type": "RigidBody", "Type": "Kinematic"},
    {"type": "BoxCollider", "Size": [640, 300], "Offset": [0, -190], "IsTrigger": True},
    {"type": "Water", "splashParticleSystemLava": "Splash"},
], children=[
    obj("Body", (0, -190), comps=[renderer(sprite("Rectangle", (640, 300), "#F06A1A", "#7A1A0A"), 12)]),
    obj("Crust", (0, -40), comps=[renderer(sprite("Polygon", (1, 1), "#FFD040", "#F07020", points=wave(3)), 13)]),
    obj("Splash", (0, -40), comps=[{"type": "ParticleSystem", "SortingOrder": 14, "PlayOnStart": False, "Looping": False,
        "Duration": 0.15, "EmissionRate": 100, "MinLifetime": 0.3, "MaxLifetime": 0.7, "MinSpeed": 40, "MaxSpeed": 100,
        "MinSize": 2, "MaxSize": 5, "StartColor": "#FFC040", "EmissionAngle": 90, "EmissionSpread": 35,
        "Gravity": [0, -200], "SimulationSpace": "World", "MaxParticles": 40}]),
]))

# ---- match effects: spike walls, driver body, rescue saucers, spawn effect ----
def spike_wall(name, side):
    spikes = []
    for i in range(12):
        y = -150 + i * 26
        spikes.append(obj("Spike%d" % i, (side * -12, y), comps=[renderer(sprite("Polygon", (1, 1), "#D8DCE4", "#7A808C",
            points=[(0, -8), (side * -16, 0), (0, 8)]), -2)]))
    return obj(name, tag="Killer", comps=[{"type": "BoxCollider", "Size": [24, 330], "IsTrigger": True},
        renderer(sprite("Rectangle", (24, 330), "#4A4E58", "#2A2C34", "#15161A", 1.5), -2)], children=spikes)

write("Level Items/Arena Elements/LeftSpikeWall", spike_wall("LeftSpikeWall", -1))
write("Level Items/Arena Elements/RightSpikeWall", spike_wall("RightSpikeWall", 1))

write("Level Items/Car Explosions/DriverBody", obj("DriverBody", layer="NoCollisions", comps=[
    {"type": "RigidBody", "Mass": 1},
    {"type": "BoxCollider", "Size": [7, 12]},
    renderer(sprite("Capsule", (7, 13), "#F0C8A0", "#D8A878", "#3A2A20", 0.8), 9),
], children=[
    obj("Shirt", (0, -2), comps=[renderer(sprite("Rectangle", (8, 7), "#E8E8F0", "#B8BCC8", "#2A2C34", 0.6, 2), 10)]),
    obj("Face", (0, 9), comps=[renderer(sprite("Ellipse", (8, 8), "#F0C8A0", outline="#3A2A20", width=0.8), 10)]),
]))

def saucer(name, dome, hull):
    return obj(name, layer="Ufo", comps=[], children=[
        obj("Beam", (0, -20), comps=[renderer(sprite("Polygon", (1, 1), "#FFF6A060", "#FFF6A010", points=[(-8, 20), (8, 20), (24, -40), (-24, -40)]), 18)]),
        obj("Hull", (0, 22), comps=[renderer(sprite("Ellipse", (46, 14), hull, "#30343C", "#101216", 1.2), 19)]),
        obj("Dome", (0, 28), comps=[renderer(sprite("Ellipse", (20, 14), dome, outline="#101216", width=1), 20)]),
    ])

write("Level Items/WaterRescueUfo", saucer("WaterRescueUfo", "#8FD0FF", "#B8C4D4"))
write("Level Items/WaterRescueUfoRed", saucer("WaterRescueUfoRed", "#FF9A8A", "#D4B8B8"))
write("Level Items/CarSpawnEffect_Blue", obj("CarSpawnEffect_Blue", comps=[{"type": "ParticleSystem", "SortingOrder": 22,
    "Looping": False, "Duration": 0.2, "EmissionRate": 160, "MinLifetime": 0.3, "MaxLifetime": 0.6, "MinSpeed": 30, "MaxSpeed": 80,
    "MinSize": 2, "MaxSize": 4, "StartColor": "#9AE0FF", "EmissionSpread": 180, "ShapeRadius": 6, "SimulationSpace": "World",
    "MaxParticles": 40}]))

# The overcharge streak: a bright burst where the car stands, then a trail the car drags while it races on.
write("Level Items/SlowStrike", obj("SlowStrike", comps=[{"type": "ParticleSystem", "SortingOrder": 24,
    "Looping": False, "Duration": 0.15, "EmissionRate": 400, "MinLifetime": 0.35, "MaxLifetime": 0.7, "MinSpeed": 60, "MaxSpeed": 140,
    "MinSize": 3, "MaxSize": 7, "StartColor": "#FFF59D", "EmissionSpread": 180, "ShapeRadius": 4, "SimulationSpace": "World",
    "MaxParticles": 60}, {"type": "DestroySelfAfterDelay", "delay": 1.5}]))
write("Level Items/StreakEffect", obj("StreakEffect", comps=[{"type": "ParticleSystem", "SortingOrder": 21,
    "Looping": True, "Duration": 1, "EmissionRate": 90, "MinLifetime": 0.25, "MaxLifetime": 0.5, "MinSpeed": 10, "MaxSpeed": 30,
    "MinSize": 3, "MaxSize": 6, "StartColor": "#FFB74D", "EmissionAngle": 180, "EmissionSpread": 25, "ShapeRadius": 8,
    "SimulationSpace": "World", "MaxParticles": 60}]))

# ---- the match scene's fixed objects and their tuning ----
# Loader: slow motion runs at a quarter of normal speed for the 3 s between rounds.
# Camera shake presets: "gentle" for bumps and landings, "sharp" for cuts and head hits.
write("Scene/Game", obj("Game", children=[
    obj("CameraRig", comps=[{"type": "CameraMovementController", "_camera": "CameraRig/Main Camera",
        "_slowDownCurve": {"keys": [[0, 0.05], [1, 1]]}, "_spanningVerticalOffset": 0}], children=[
        obj("Main Camera", tag="MainCamera", comps=[
            {"type": "Camera", "OrthographicSize": 127.7, "BackgroundColor": "#2A5C9A"},
            {"type": "CameraResizer"},
            {"type": "CameraPerlinShake", "curve": {"keys": [[0, 0], [0.1, 1], [1, 0]]},
             "curve2": {"keys": [[0, 1], [1, 0]]},
             "ShakePresets": [
                 {"name": "gentle", "strentgh": 2, "speed": 40, "length": 0.35, "curve": {"keys": [[0, 0], [0.15, 1], [1, 0]]}},
                 {"name": "sharp", "strentgh": 5, "speed": 66, "length": 0.5, "curve": {"keys": [[0, 1], [1, 0]]}}]},
        ])]),
    # The classic rule row keeps the constructor defaults: one-hit cars, health bar of player 1 at start.
    obj("Loader", comps=[{"type": "Loader", "slowmotionSpeed": 0.25, "newRoundDelay": 3},
                         {"type": "StatSettingDefault", "_gameMode": "Classic"}]),
]))

# ---- power-up pickups (the records are in Records/ContentInfoReferences.json) ----
def pickup(name, pid, ring, core, symbol):
    return obj(name, comps=[
        {"type": "CircleCollider", "Radius": 11, "IsTrigger": True},
        {"type": "PowerUpCollectableBehaviour", "_id": pid, "_collectingSound": "Item unlocked"},
        renderer(sprite("Ellipse", (24, 24), ring, "#FFFFFF", "#1B1B24", 1.4), 15),
    ], children=[
        obj("Core", comps=[renderer(sprite("Ellipse", (17, 17), core, outline="#1B1B24", width=0.8), 16)]),
        obj("Symbol", comps=[renderer(sprite("Polygon", (1, 1), "#FFFFFF", outline="#1B1B24", width=0.6, points=symbol), 17)]),
    ])

write("Level Items/PowerUps/SpeedIncrease", pickup("SpeedIncrease", "SpeedIncrease", "#FFD24A", "#F08A20",
    [(-5, -5), (1, 0), (-5, 5), (-2, 0)]))
write("Level Items/PowerUps/GodMode", pickup("GodMode", "GodMode", "#B8E8FF", "#4A8AF0",
    [(0, 6), (1.8, 1.8), (6, 1.2), (2.6, -1.6), (3.6, -6), (0, -3.4), (-3.6, -6), (-2.6, -1.6), (-6, 1.2), (-1.8, 1.8)]))

# ---- the health bar over cars in health matches ----
def bar(name, color, end):
    return obj(name, (-11, 0), comps=[renderer(dict(sprite("Rectangle", (1, 4), color, end), pivot=[0, 0.5]), 42)])

write("Level Items/Arena Objects/CarHealthBar", obj("CarHealthBar", comps=[
    {"type": "CarHealthBar", "_barTransformBlue": "Bg/BarBlue", "_barTransformRed": "Bg/BarRed",
     "_barLowHealthBg": "Bg/LowHealthBg", "_barLowHealthIndicator": "Bg/LowHealthIndicator", "_bgGameObject": "Bg",
     "_healthNumber": "Bg/Number", "_showHealthNumber": True, "_length": 22},
], children=[obj("Bg", comps=[renderer(sprite("Rectangle", (25, 7), "#1B1B24", "#2A2C38", "#0E0F14", 0.8, 2), 40)], children=[
    obj("LowHealthBg", active=False, comps=[renderer(sprite("Rectangle", (25, 7), "#E03A2A", outline="#0E0F14", width=0.8, radius=2), 41)]),
    bar("BarBlue", "#6EC8FF", "#2A7AD8"),
    bar("BarRed", "#FF7A6A", "#C8302A"),
    obj("LowHealthIndicator", (15.5, 0), active=False, comps=[renderer(sprite("Ellipse", (5, 5), "#FFD040", outline="#0E0F14", width=0.6), 43)]),
    obj("Number", (0, 7), comps=[{"type": "TextRenderer", "FontSize": 6, "Color": "#FFFFFF", "SortingOrder": 44}]),
])]))

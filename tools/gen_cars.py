#!/usr/bin/env python3
"""Writes the car, police car, wheel, knife and contraband templates and the car materials.

Car frame: origin on the ground under the car's centre, +Z forward, +X right, y up.
Every car shares one interior layout (seats, arm rest, peaks, compartment, fridge, microwave); bodies differ.

Run from the repository root: python3 tools/gen_cars.py content
It rewrites content/templates/car_*, police_car, car_wheel_*, knife, kb_* and content/materials/car.json;
hand edits to those files are lost, so change the tables here instead.
"""
import json, math, os, sys

OUT = sys.argv[1] if len(sys.argv) > 1 else "content"
TPL = os.path.join(OUT, "templates")

def r3(v):
    return [round(float(x), 4) for x in v]

def look(frm, to):
    dx, dy, dz = (to[0] - frm[0], to[1] - frm[1], to[2] - frm[2])
    d = math.sqrt(dx * dx + dy * dy + dz * dz)
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = math.degrees(math.asin(-dy / d))
    return [round(pitch, 2), round(yaw, 2), 0]

def obj(name, pos=(0, 0, 0), rot=None, scale=None, tag=None, layer=None, comps=None, children=None, active=None, id=None):
    o = {"name": name}
    if id: o["id"] = id
    if tag: o["tag"] = tag
    if layer: o["layer"] = layer
    if active is not None: o["active"] = active
    if any(abs(x) > 1e-9 for x in pos): o["position"] = r3(pos)
    if rot is not None and any(abs(x) > 1e-9 for x in rot): o["rotation"] = r3(rot)
    if scale is not None: o["scale"] = r3(scale)
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o

def mesh(mat, shape="Cube", enabled=None):
    c = {"type": "MeshRenderer", "mesh": shape, "sharedMaterial": mat}
    if enabled is not None: c["Enabled"] = enabled
    return c

def box(name, center, size, mat, rot=None, shape="Cube"):
    """A visual block: a mesh only, no collider."""
    return obj(name, center, rot, size, comps=[mesh(mat, shape)])

def collider(size, center=(0, 0, 0)):
    c = {"type": "BoxCollider", "size": r3(size)}
    if any(abs(x) > 1e-9 for x in center): c["center"] = r3(center)
    return c

def hinge(axis, anchor, maxdeg, kinematic=True, target=0.0, spring=60.0, damper=8.0):
    return [
        {"type": "Rigidbody", "isKinematic": kinematic},
        {"type": "HingeJoint", "axis": r3(axis), "anchor": r3(anchor), "useLimits": True,
         "limits": {"min": 0, "max": maxdeg}, "useSpring": True,
         "spring": {"spring": spring, "damper": damper, "targetPosition": target}},
    ]

def viewpoint(parent_world, eye, at, parent_scale=(1, 1, 1)):
    """The first child of a hiding place: the camera pose that frames it (in the parent's space)."""
    local = [(eye[i] - parent_world[i]) / parent_scale[i] for i in range(3)]
    return obj("view", local, look(eye, at))

def sub(a, b): return [a[i] - b[i] for i in range(3)]
def add(a, b): return [a[i] + b[i] for i in range(3)]
def scale3(a, k): return [a[i] * k for i in range(3)]
def dot(a, b): return sum(a[i] * b[i] for i in range(3))
def cross(a, b): return [a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0]]
def unit(a):
    n = math.sqrt(dot(a, a))
    return [a[i] / n for i in range(3)]

def box_corners(center, size):
    return [[center[i] + (0.5 if (k >> i) & 1 else -0.5) * size[i] for i in range(3)] for k in range(8)]

def swung(points, axis, anchor, deg):
    """Points turned by deg about an axis through anchor (the hinge's own turn: right-handed in the numbers)."""
    a = unit(axis)
    t = math.radians(deg)
    out = []
    for p in points:
        v = sub(p, anchor)
        r = add(add(scale3(v, math.cos(t)), scale3(cross(a, v), math.sin(t))), scale3(a, dot(a, v) * (1 - math.cos(t))))
        out.append(add(anchor, r))
    return out

# The game's camera: 60 degrees of view up and down, in three window shapes. What the player presses or drags
# must show wholly, a little in from the edges and clear of the HUD: the checklist down the left under the top
# row of buttons (its three rows end 36 % of the way down a portrait window), the buttons along the top and the
# documents button on the right. Each rule is (x from, x to, highest y) in the view's -1..1 span, y up.
FOV = 60.0
SHAPES = [
    (540 / 960, [(-1.0, -0.16, 0.24), (-0.16, 0.72, 0.68), (0.72, 1.0, 0.55)]),
    (960 / 540, [(-1.0, -0.72, 0.24), (-0.72, 0.8, 0.68), (0.8, 1.0, 0.55)]),
]
EDGE = 0.94

def fits(eye, at, points):
    f = unit(sub(at, eye))
    r = unit([f[2], 0, -f[0]])
    u = cross(f, r)
    tan = math.tan(math.radians(FOV / 2))
    for aspect, rules in SHAPES:
        for p in points:
            v = sub(p, eye)
            z = dot(v, f)
            if z < 0.15: return False
            x = dot(v, r) / z / (tan * aspect)
            y = dot(v, u) / z / tan
            if abs(x) > EDGE or y < -EDGE: return False
            if any(x0 <= x <= x1 and y > top for x0, x1, top in rules): return False
    return True

def frame(points, eye, reach=None, top=None):
    """
    A camera spot on the line from the points' middle back through eye that shows every point as fits() asks:
    the nearest such spot from the given eye outwards (at most reach further), looking a little above the middle
    so that the points sit in the lower, open part of the view; inside the car the eye stays below top (under the
    headliner). Returns (eye, look-at point).
    """
    c = scale3([sum(p[i] for p in points) for i in range(3)], 1 / len(points))
    if top is not None and eye[1] > top: eye = (eye[0], top, eye[2])
    back = unit(sub(eye, c))
    d0 = math.sqrt(dot(sub(eye, c), sub(eye, c)))
    reach = d0 * 0.6 if reach is None else reach
    # back along the line, or level with the given eye where the line would climb through the headliner
    level = unit([back[0], 0, back[2]])
    for step in range(0, 41):
        d = d0 + reach * step / 40
        e = add(c, scale3(back, d))
        if top is not None and e[1] > top: e = add(eye, scale3(level, d - d0))
        right = unit([-back[2], 0, back[0]])
        for j in range(0, 7):
            for k in range(0, 16):
                # looking up and to the left of the middle puts the points low and to the right, away from the checklist
                at = add(add(c, (0, d * 0.025 * k, 0)), scale3(right, -d * 0.025 * j))
                if fits(e, at, points): return e, at
    print(f"gen_cars.py: note: no camera spot from {[round(v, 2) for v in eye]} shows all of the part as the HUD asks", file=sys.stderr)
    return eye, c

# ---------------------------------------------------------------- materials
MATERIALS = {
    "car_glass": "#9CC8E860",
    "car_interior": "#3A3A40",
    # light linings where items hide: door trim, sun visors and headliner, the trunk's mat, the arm rest's inside
    "car_trim": "#D2C8B4",
    "car_headliner": "#D8D2C4",
    "car_dash": "#2B2B30",
    "car_tyre": "#1C1C1C",
    "car_rim": "#C8CCD2",
    "car_chrome": "#DDE2E8",
    "car_headlight": "#FFF6C8",
    "car_taillight": "#D02020",
    "car_plate": "#F2F2F2",
    "car_engine": "#5A5F66",
    "car_cap": "#E0B000",
    # dark screws on a light board: they stand out under every week's light (week 2's low sun leaves the
    # trunk's floor in shade)
    "car_screw": "#3E434B",
    "car_trunk_board": "#C8BCA4",
    "car_fridge": "#EDEFF2",
    "car_microwave": "#D8D8DC",
    "car_microwave_glass": "#202830",
    "car_knife_blade": "#D8DDE3",
    "car_knife_handle": "#5A3418",
    "car_glow": "#FFE03000",
    "car_police_glow": "#FFE03000",
    "car_smoke": "#A0A0A0",
    "car_skin": "#E8B890",
    "car_hair": "#3A2A1A",
    "car_eye": "#212121",
    "car_eye_white": "#FAFAFA",
    "car_mouth": "#8D2F23",
    "car_shoes": "#202020",
    "car_police_body": "#F4F6F8",
    "car_police_stripe": "#1A3A8A",
    "car_police_red": "#E02020",
    "car_police_blue": "#2050E0",
    "car_police_uniform": "#24345A",
    # contraband
    "kb_white": "#F5F5F0",
    "kb_red": "#C8202A",
    "kb_gold": "#D8B040",
    "kb_bottle_green": "#2E7D3A",
    "kb_label": "#F0E0B0",
    "kb_cork": "#8A5A2A",
    "kb_powder": "#FAFAFA",
    "kb_tape": "#C8A050",
    "kb_cash": "#6AA060",
    "kb_band": "#F0F0E0",
    "kb_pills": "#F08020",
    "kb_metal": "#3C4048",
    "kb_grip": "#2A1E16",
}

# ---------------------------------------------------------------- contraband
KB_SPOT = (0.0, -0.16, 0.42)   # where a drag copy floats in front of the camera
KB_SPOT_ROT = (25, 25, 0)
KB_SPOT_SCALE = 0.55

def kb_template(name, size, parts):
    return {"object": obj(name, KB_SPOT, KB_SPOT_ROT, [KB_SPOT_SCALE] * 3, layer="KB",
                          comps=[collider(size), {"type": "ContrabandDrag"}],
                          children=[obj("look", children=parts)])}

KB = {
    "kb_cigarettes": kb_template("kb_cigarettes", (0.1, 0.14, 0.05), [
        box("pack", (0, 0, 0), (0.1, 0.14, 0.05), "kb_white"),
        box("band", (0, 0.035, 0), (0.102, 0.05, 0.052), "kb_red"),
        box("foil", (0, 0.071, 0), (0.06, 0.004, 0.04), "kb_gold"),
    ]),
    "kb_bottle": kb_template("kb_bottle", (0.09, 0.3, 0.09), [
        box("glass", (0, -0.04, 0), (0.09, 0.2, 0.09), "kb_bottle_green", shape="Cylinder"),
        box("neck", (0, 0.09, 0), (0.035, 0.08, 0.035), "kb_bottle_green", shape="Cylinder"),
        box("label", (0, -0.04, 0), (0.093, 0.08, 0.093), "kb_label", shape="Cylinder"),
        box("cork", (0, 0.14, 0), (0.03, 0.025, 0.03), "kb_cork", shape="Cylinder"),
    ]),
    "kb_powder": kb_template("kb_powder", (0.16, 0.07, 0.12), [
        box("bag", (0, 0, 0), (0.16, 0.06, 0.12), "kb_powder", shape="Sphere"),
        box("tape", (0, 0, 0), (0.03, 0.065, 0.125), "kb_tape"),
    ]),
    "kb_cash": kb_template("kb_cash", (0.16, 0.05, 0.08), [
        box("notes", (0, 0, 0), (0.16, 0.05, 0.075), "kb_cash"),
        box("band", (0, 0, 0), (0.03, 0.052, 0.077), "kb_band"),
    ]),
    "kb_pills": kb_template("kb_pills", (0.06, 0.11, 0.06), [
        box("jar", (0, -0.01, 0), (0.06, 0.08, 0.06), "kb_pills", shape="Cylinder"),
        box("lid", (0, 0.045, 0), (0.064, 0.02, 0.064), "kb_white", shape="Cylinder"),
    ]),
    "kb_pistol": kb_template("kb_pistol", (0.2, 0.13, 0.04), [
        box("slide", (0.01, 0.03, 0), (0.18, 0.045, 0.032), "kb_metal"),
        box("grip", (-0.055, -0.03, 0), (0.045, 0.09, 0.03), "kb_grip", rot=(0, 0, -15)),
        box("muzzle", (0.1, 0.03, 0), (0.01, 0.02, 0.02), "kb_grip"),
    ]),
}
KB_NAMES = list(KB)
KB_SIZE = {n: KB[n]["object"]["components"][0]["size"] for n in KB}

def kb_item(kind, tag, pos, rot=(0, 0, 0)):
    """A hidden contraband item in the car: a copy of its drag template (same name), hidden, tagged for its place."""
    return {"template": kind, "tag": tag, "position": r3(pos), "rotation": r3(rot), "scale": [1, 1, 1], "active": False}

def group(name, items):
    return obj(name, children=items)

# ---------------------------------------------------------------- wheels
# Widths across the wheel: tyre, rim, spokes and hub each stand a clear step proud of the one below, so that no
# two faces share a plane and flicker into seams. WHEEL_HALF is half the widest of them: a wheel's inner face
# stays inside the body's side panels, so that no tyre shows in the trunk, the cabin or the engine bay.
WHEEL_TYRE, WHEEL_RIM, WHEEL_SPOKE, WHEEL_HUB = 0.16, 0.168, 0.178, 0.19
WHEEL_HALF = WHEEL_HUB / 2
# the side panels' inner faces lie this far in from the car's half width
SIDE_IN = 0.08

def wheel_template(name, rim_mat, spokes):
    parts = [
        obj("tyre", rot=(0, 0, 90), scale=(0.66, WHEEL_TYRE, 0.66), comps=[mesh("car_tyre", "Cylinder")]),
        obj("rim", (0.0, 0, 0), rot=(0, 0, 90), scale=(0.42, WHEEL_RIM, 0.42), comps=[mesh(rim_mat, "Cylinder")]),
        # a cap over the middle, where the spokes cross, proud of them
        obj("hub", rot=(0, 0, 90), scale=(0.13, WHEEL_HUB, 0.13), comps=[mesh("car_chrome", "Cylinder")]),
    ]
    for i in range(spokes):
        parts.append(obj(f"spoke{i}", rot=(180.0 * i / spokes, 0, 0), scale=(WHEEL_SPOKE, 0.4, 0.05),
                         comps=[mesh("car_chrome")]))
    return {"object": obj(name, children=parts)}

WHEELS = {
    "car_wheel_a": wheel_template("car_wheel_a", "car_rim", 3),
    "car_wheel_b": wheel_template("car_wheel_b", "car_dash", 5),
    "car_wheel_c": wheel_template("car_wheel_c", "car_chrome", 2),
}

# ---------------------------------------------------------------- knife
# The knife is copied under the first seat's holder (front left). Seat k's backrest lies at these offsets from it.
SEAT_DX = 0.84      # left to right
SEAT_DZ = -0.95     # front to rear
SEAT_OFFSETS = [(0, 0, 0), (0, 0, SEAT_DZ), (SEAT_DX, 0, SEAT_DZ), (SEAT_DX, 0, 0)]
def knife_template():
    states = [{"name": "idle", "clip": {"length": 0.1, "curves": [{"path": "blade", "keys": [
        {"time": 0, "position": [0, 0.95, 0.35], "rotation": [0, 0, 0]}]}]}}]
    transitions = []
    for k, (ox, oy, oz) in enumerate(SEAT_OFFSETS):
        bz = oz - 0.02   # front face of the backrest
        keys = [
            {"time": 0.0, "position": [ox - 0.05, 1.15, bz + 0.25], "rotation": [-30, 0, 0]},
            {"time": 0.5, "position": [ox, 0.95, bz + 0.03], "rotation": [0, 0, 0]},
            {"time": 1.3, "position": [ox, 0.5, bz + 0.03], "rotation": [10, 0, 0]},
            {"time": 1.8, "position": [ox + 0.02, 0.5, bz + 0.3], "rotation": [-20, 0, 0]},
        ]
        states.append({"name": f"cut{k + 1}", "clip": {"length": 1.8, "curves": [{"path": "blade", "keys": keys}]}})
        for car in (c["name"] for c in CARS):
            transitions.append({"from": "*", "to": f"cut{k + 1}", "trigger": car, "intParameter": "State", "intEquals": k + 1})
    blade = obj("blade", (0, 0.95, 0.35), children=[
        obj("handle", (0, 0.1, 0), scale=(0.035, 0.12, 0.03), comps=[mesh("car_knife_handle", enabled=False)]),
        obj("steel", (0, -0.06, 0), scale=(0.012, 0.2, 0.04), comps=[mesh("car_knife_blade", enabled=False)]),
    ])
    return {"object": obj("knife", comps=[{"type": "Animator", "controller": {
        "defaultState": "idle", "states": states, "transitions": transitions}}], children=[blade])}

# ---------------------------------------------------------------- driver
def face(skin):
    """Ears, eyes with their whites, brows, nose and mouth on a head 0.24 wide facing +Z (the policeman's face, to scale)."""
    parts = []
    for s, side in ((-1, "l"), (1, "r")):
        parts += [
            box(f"ear_{side}", (s * 0.12, 0, -0.005), (0.036, 0.072, 0.05), skin, shape="Sphere"),
            box(f"eye_white_{side}", (s * 0.049, 0.034, 0.107), (0.06, 0.054, 0.027), "car_eye_white", shape="Sphere"),
            box(f"eye_{side}", (s * 0.049, 0.031, 0.118), (0.031, 0.037, 0.018), "car_eye", shape="Sphere"),
            box(f"brow_{side}", (s * 0.052, 0.078, 0.104), (0.062, 0.014, 0.018), "car_hair", rot=(0, 0, 8 * s)),
        ]
    parts += [
        box("nose", (0, -0.004, 0.124), (0.04, 0.053, 0.045), skin, shape="Sphere"),
        box("mouth", (0, -0.052, 0.108), (0.067, 0.016, 0.018), "car_mouth"),
    ]
    return parts

def person(name, skin, shirt, trousers, self_tag_part=None, items=None, view=None):
    """A person built of primitives, facing +Z, with an animator for the character triggers."""
    torso_children = []
    if view: torso_children.append(view)
    torso_children.append(box("shirt", (0, 0, 0), (0.42, 0.55, 0.24), shirt))
    if items: torso_children.extend(items)
    torso = obj("torso", (0, 1.2, 0), tag="Self" if self_tag_part else None,
                layer="Car" if self_tag_part else None,
                comps=[collider((0.42, 0.55, 0.24))] if self_tag_part else None,
                children=torso_children)
    if self_tag_part: torso["name"] = self_tag_part
    parts = [
        obj("leg_l", (-0.11, 0.45, 0), children=[box("shin", (0, 0, 0), (0.15, 0.9, 0.17), trousers)]),
        obj("leg_r", (0.11, 0.45, 0), children=[box("shin", (0, 0, 0), (0.15, 0.9, 0.17), trousers)]),
        box("shoe_l", (-0.11, 0.04, 0.05), (0.15, 0.08, 0.28), "car_shoes"),
        box("shoe_r", (0.11, 0.04, 0.05), (0.15, 0.08, 0.28), "car_shoes"),
        torso,
        obj("arm_l", (-0.27, 1.45, 0), children=[box("sleeve", (0, -0.28, 0), (0.11, 0.56, 0.12), shirt),
                                                 box("hand", (0, -0.6, 0), (0.1, 0.1, 0.1), skin, shape="Sphere")]),
        obj("arm_r", (0.27, 1.45, 0), children=[box("sleeve", (0, -0.28, 0), (0.11, 0.56, 0.12), shirt),
                                                box("hand", (0, -0.6, 0), (0.1, 0.1, 0.1), skin, shape="Sphere")]),
        obj("head", (0, 1.67, 0), children=[box("face", (0, 0, 0), (0.24, 0.28, 0.24), skin, shape="Sphere"),
                                            box("hair", (0, 0.09, -0.02), (0.25, 0.12, 0.25), "car_hair", shape="Sphere"),
                                            *face(skin)]),
    ]
    def arms(t, l, r):
        return [{"time": t, "rotation": l}, {"time": t, "rotation": r}]
    def clip(length, keys_l, keys_r, torso_keys=None):
        curves = [{"path": "arm_l", "keys": keys_l}, {"path": "arm_r", "keys": keys_r}]
        return {"length": length, "curves": curves}
    idle = clip(2, [{"time": 0, "rotation": [0, 0, -4]}, {"time": 1, "rotation": [0, 0, -7]}, {"time": 2, "rotation": [0, 0, -4]}],
                [{"time": 0, "rotation": [0, 0, 4]}, {"time": 1, "rotation": [0, 0, 7]}, {"time": 2, "rotation": [0, 0, 4]}])
    dance = clip(0.8, [{"time": 0, "rotation": [0, 0, -150]}, {"time": 0.4, "rotation": [0, 0, -100]}, {"time": 0.8, "rotation": [0, 0, -150]}],
                 [{"time": 0, "rotation": [0, 0, 100]}, {"time": 0.4, "rotation": [0, 0, 150]}, {"time": 0.8, "rotation": [0, 0, 100]}])
    hands_up = clip(0.6, [{"time": 0, "rotation": [0, 0, -4]}, {"time": 0.6, "rotation": [0, 0, -165]}],
                    [{"time": 0, "rotation": [0, 0, 4]}, {"time": 0.6, "rotation": [0, 0, 165]}])
    salute = clip(0.5, [{"time": 0, "rotation": [0, 0, -4]}], [{"time": 0, "rotation": [0, 0, 4]}, {"time": 0.5, "rotation": [-150, 0, 30]}])
    stop = clip(0.5, [{"time": 0, "rotation": [0, 0, -4]}], [{"time": 0, "rotation": [0, 0, 4]}, {"time": 0.5, "rotation": [-90, 0, 0]}])
    states = [{"name": "Idle", "clip": idle, "loop": True}, {"name": "Dance", "clip": dance, "loop": True},
              {"name": "Open", "clip": hands_up}, {"name": "Honor", "clip": salute}, {"name": "StopCar", "clip": stop}]
    transitions = [{"from": "*", "to": s, "trigger": s} for s in ["Idle", "Dance", "Open", "Honor", "StopCar"]]
    return obj(name, comps=[{"type": "Animator", "controller": {"defaultState": "Idle", "states": states, "transitions": transitions}},
                            {"type": "Character"}], children=parts)

# ---------------------------------------------------------------- cars
# One row per car; every fact of a car is a field of its row, and the names of the cars (the knife's cut
# transitions, the materials) are taken from this table. A new car is one more row (see README "Adding a car").
#   name       template name, also the knife's animation trigger (car_N: N is its index in carPrefs)
#   colors     paint colours; one is drawn per level (the first is the material's own colour)
#   wheels     wheel templates; one is drawn per car
#   hw, front, rear   half width, front end and rear end (metres from the centre)
#   belt, roof        top of the doors and of the roof
#   wheel      wheel scale
#   kind       body style: "sedan" has a sloped rear window, "pickup" a cab back wall; any other word neither
#   roof_back  how far the roof reaches behind the rear seats
#   windshield windshield slope (degrees about X; negative leans back)
#   trunk_y    height of the trunk lid's centre
#   gas_z      position of the gas door along the car
#   axle_front distance of the front axle from the front end
#   seat       seat colour
#   shirt      the driver's shirt colour
#   model      the make and model its papers name
CAR_FIELDS = ("name", "model", "colors", "wheels", "hw", "front", "rear", "belt", "roof", "wheel", "kind",
              "roof_back", "windshield", "trunk_y", "gas_z", "axle_front", "seat", "shirt")

CARS = [
    dict(name="car_0", model="Varna Sedan", colors=["#C62828", "#1565C0", "#2E7D32", "#F9A825"], wheels=["car_wheel_a", "car_wheel_b"],
         hw=0.9, front=2.2, rear=-2.3, belt=0.9, roof=1.45, wheel=1.0, kind="sedan",
         roof_back=0.0, windshield=-28, trunk_y=0.88, gas_z=-1.75, axle_front=0.75, seat="#8D6E63", shirt="#4CAF50"),
    dict(name="car_1", model="Kestrel Hatch", colors=["#FF7043", "#7E57C2", "#26A69A", "#EC407A"], wheels=["car_wheel_c", "car_wheel_a"],
         hw=0.88, front=1.95, rear=-2.1, belt=0.92, roof=1.5, wheel=0.95, kind="hatchback",
         roof_back=0.1, windshield=-28, trunk_y=0.88, gas_z=-1.75, axle_front=0.75, seat="#5D4037", shirt="#E53935"),
    dict(name="car_2", model="Basalt Pickup", colors=["#455A64", "#8D6E63", "#D84315", "#F5F5F5"], wheels=["car_wheel_b"],
         hw=0.95, front=2.35, rear=-3.0, belt=0.98, roof=1.6, wheel=1.15, kind="pickup",
         roof_back=0.0, windshield=-28, trunk_y=0.88, gas_z=-1.65, axle_front=0.75, seat="#4E4E50", shirt="#3949AB"),
    dict(name="car_3", model="Orca Van", colors=["#FAFAFA", "#90A4AE", "#FFCA28", "#4FC3F7"], wheels=["car_wheel_a", "car_wheel_c"],
         hw=0.97, front=1.7, rear=-2.7, belt=1.0, roof=1.95, wheel=1.05, kind="van",
         roof_back=0.12, windshield=-12, trunk_y=0.9, gas_z=-1.75, axle_front=0.6, seat="#A1887F", shirt="#FB8C00"),
    dict(name="car_4", model="Linden Estate", colors=["#37474F", "#6D4C41", "#00838F", "#AD1457"], wheels=["car_wheel_b", "car_wheel_c"],
         hw=0.9, front=2.2, rear=-2.55, belt=0.9, roof=1.5, wheel=1.0, kind="estate",
         roof_back=0.15, windshield=-28, trunk_y=0.88, gas_z=-1.75, axle_front=0.75, seat="#3E2723", shirt="#8E24AA"),
]

# the police car is built like the cars, without contraband; its driver wears the uniform
POLICE_CAR = dict(name="police_car", model="Patrol Sedan", colors=["#F4F6F8"], wheels=["car_wheel_b"],
                  hw=0.92, front=2.3, rear=-2.35, belt=0.92, roof=1.47, wheel=1.0, kind="sedan",
                  roof_back=0.0, windshield=-28, trunk_y=0.88, gas_z=-1.75, axle_front=0.75, seat="#222222", shirt=None)

def check_rows(rows):
    """Stops with one line naming the car and the field when a row lacks a field or has one nobody reads."""
    names = set()
    for i, c in enumerate(rows):
        label = c.get("name", f"row {i}")
        missing = [f for f in CAR_FIELDS if f not in c]
        extra = [f for f in c if f not in CAR_FIELDS]
        if missing or extra:
            sys.exit(f"gen_cars.py: car {label}: " + "; ".join(
                ([f"missing field(s) {', '.join(missing)}"] if missing else []) +
                ([f"unknown field(s) {', '.join(extra)}"] if extra else [])))
        if c["name"] in names:
            sys.exit(f"gen_cars.py: car {label} appears twice in CARS")
        names.add(c["name"])
        # the sight tests look into the trunk from behind the car: with less than TRUNK_MIN of trunk behind the
        # rear seats its items sit behind the trunk's back wall (tried: rear -2.0 passes, -1.9 does not)
        rear_limit = round(CAB_REAR - 0.3 - TRUNK_MIN, 3)
        if c["rear"] > rear_limit:
            sys.exit(f"gen_cars.py: car {label}: field rear is {c['rear']}, past its limit {rear_limit} "
                     f"(the trunk would be shorter than {TRUNK_MIN} m and the player could not see its items)")

CAB_FRONT = 1.05   # dashboard front edge / windshield base
OUTLOOK_HEAD_RIGHT, OUTLOOK_HEAD_UP = 12.8, 12.0
DOOR_FRONT_END = 0.95    # the front doors' front edge
DOOR_REAR_START = -1.35  # the rear doors' rear edge
CAB_REAR = -1.4    # behind the rear seats
TRUNK_MIN = 0.3    # the least trunk behind the rear seats (CAB_REAR - 0.3) in which the player still sees its items
FLOOR = 0.38

def dashboard(paint):
    """
    What the driver's seat looks out over, below the road ahead: the steering wheel, two gauges, a trim strip in
    the paint and the car's papers on the passenger side. Only blocks without colliders: presses go through them.
    """
    dz = CAB_FRONT - 0.27   # the dash's rear face
    parts = [box("trim", (0, 0.9, dz - 0.005), (1.2, 0.03, 0.01), paint)]
    # the wheel: a ring of eight short bars, a hub and two spokes, tilted back towards the driver
    wc, tilt, r = (-0.42, 0.93, dz - 0.08), 25, 0.16
    ring = []
    for i in range(8):
        a = 2 * math.pi * i / 8
        ring.append(box(f"ring_{i}", (r * math.cos(a), r * math.sin(a), 0), (0.13, 0.03, 0.03), "car_tyre", rot=(0, 0, math.degrees(a) + 90)))
    ring += [box("hub", (0, 0, 0.01), (0.07, 0.07, 0.03), "car_chrome"),
             box("spoke_l", (-0.08, -0.02, 0.005), (0.15, 0.025, 0.02), "car_tyre", rot=(0, 0, 15)),
             box("spoke_r", (0.08, -0.02, 0.005), (0.15, 0.025, 0.02), "car_tyre", rot=(0, 0, -15)),
             box("column", (0, -0.03, 0.1), (0.05, 0.05, 0.18), "car_tyre")]
    parts.append(obj("steering_wheel", wc, (tilt, 0, 0), children=ring))
    # gauges behind the wheel: white faces with a red needle each
    for i, gx in enumerate((-0.5, -0.34)):
        parts.append(box(f"gauge_{i}", (gx, 0.86, dz - 0.006), (0.1, 0.012, 0.1), "car_headlight", rot=(90, 0, 0), shape="Cylinder"))
        parts.append(box(f"needle_{i}", (gx + 0.01, 0.87, dz - 0.014), (0.045, 0.006, 0.004), "car_taillight", rot=(0, 0, 35 - 60 * i)))
    # the car's papers lying on the dash before the passenger seat, and a pen
    top = 0.95
    parts += [box("papers", (0.32, top + 0.004, dz + 0.12), (0.21, 0.006, 0.28), "car_plate", rot=(0, 12, 0)),
              box("papers_top", (0.35, top + 0.01, dz + 0.1), (0.21, 0.006, 0.28), "car_trim", rot=(0, -6, 0)),
              box("pen", (0.45, top + 0.018, dz + 0.06), (0.012, 0.012, 0.14), "car_police_blue", rot=(0, 30, 0))]
    return obj("dashboard", children=parts)

def build_car(c, police=False):
    n = c["name"]
    paint = f"{n}_paint"
    glow = "car_police_glow" if police else "car_glow"
    hw, front, rear, belt, roof = c["hw"], c["front"], c["rear"], c["belt"], c["roof"]
    kind = c["kind"]
    root_children = []
    fields = {}

    # ---- body (visual only: no colliders, so that presses reach the parts)
    body = []
    # the floors end at the side panels' inner faces, clear of the wheels outside them
    body.append(box("floor", (0, FLOOR - 0.04, (front + rear) / 2), (2 * (hw - SIDE_IN), 0.08, front - rear - 0.1), "car_interior"))
    # the nose is an open bay under the hood (walls and a floor), so that the engine shows once the hood is up
    nz0, nz1 = CAB_FRONT, front - 0.1
    nzc, nl = (nz0 + nz1) / 2, nz1 - nz0
    for s in (-1, 1):
        body.append(box(f"nose_{'l' if s < 0 else 'r'}", (s * (hw - 0.05), 0.56, nzc), (0.1, 0.58, nl), paint))
    body.append(box("nose_front", (0, 0.56, nz1 - 0.05), (2 * (hw - SIDE_IN), 0.58, 0.1), paint))
    body.append(box("nose_back", (0, 0.56, nz0 + 0.05), (2 * (hw - SIDE_IN), 0.58, 0.1), paint))
    body.append(box("bay_floor", (0, 0.32, nzc), (2 * (hw - SIDE_IN), 0.1, nl), "car_dash"))
    body.append(box("bumper_f", (0, 0.38, front - 0.02), (2 * hw + 0.04, 0.18, 0.16), "car_chrome"))
    body.append(box("grille", (0, 0.62, front), (1.0, 0.2, 0.04), "car_dash"))
    for s in (-1, 1):
        body.append(box(f"headlight_{'l' if s < 0 else 'r'}", (s * (hw - 0.22), 0.7, front - 0.03), (0.3, 0.12, 0.06), "car_headlight"))
        body.append(box(f"taillight_{'l' if s < 0 else 'r'}", (s * (hw - 0.18), 0.74, rear + 0.02), (0.24, 0.12, 0.06), "car_taillight"))
    body.append(box("bumper_r", (0, 0.38, rear + 0.02), (2 * hw + 0.04, 0.18, 0.16), "car_chrome"))
    body.append(box("plate_r", (0, 0.55, rear - 0.01), (0.5, 0.12, 0.02), "car_plate"))
    # the plate's number, lettered on a face just behind the plate by the game (the renderer draws the text)
    body.append(obj("plate_text", (0, 0.55, rear - 0.0215), scale=(0.48, 0.115, 0.01), comps=[mesh("car_plate", "Quad")]))
    # sills and fenders along the sides, below and beside the doors
    for s in (-1, 1):
        side = 'l' if s < 0 else 'r'
        body.append(box(f"sill_{side}", (s * (hw - 0.05), 0.3, (CAB_FRONT + CAB_REAR) / 2), (0.1, 0.12, CAB_FRONT - CAB_REAR), paint))
        body.append(box(f"rear_quarter_{side}", (s * (hw - 0.04), 0.6, (CAB_REAR + (-1.7)) / 2 - 0.0), (0.08, 0.56, 0.32), paint))
    # windshield pillars, roof, rear pillars
    # between the front doors' inner faces, so that a tall belt line leaves the doors clear of it
    body.append(box("dash", (0, 0.8, CAB_FRONT - 0.12), (2 * (hw - SIDE_IN), 0.3, 0.3), "car_dash"))
    root_children.append(dashboard(paint))
    body.append(box("windshield", (0, (belt + roof) / 2 + 0.02, CAB_FRONT + 0.12), (2 * hw - 0.16, roof - belt, 0.02), "car_glass",
                    rot=(c["windshield"], 0, 0)))
    for s in (-1, 1):
        side = 'l' if s < 0 else 'r'
        body.append(box(f"pillar_a_{side}", (s * (hw - 0.06), (belt + roof) / 2, CAB_FRONT + 0.1), (0.07, roof - belt, 0.07), paint,
                        rot=(c["windshield"], 0, 0)))
        body.append(box(f"pillar_b_{side}", (s * (hw - 0.05), (belt + roof) / 2, -0.3), (0.06, roof - belt, 0.08), paint))
    # the trunk stays open to the sky on every body, so that its lid can be seen and pressed from behind
    roof_rear = CAB_REAR - c["roof_back"]
    roof_front = CAB_FRONT - 0.02
    body.append(box("roof", (0, roof + 0.03, (roof_front + roof_rear) / 2), (2 * hw - 0.12, 0.06, roof_front - roof_rear), paint))
    body.append(box("headliner", (0, roof - 0.005, (roof_front + roof_rear) / 2), (2 * hw - 0.2, 0.01, roof_front - roof_rear - 0.05), "car_headliner"))
    # rear end by body style
    if kind == "sedan":
        body.append(box("rear_window", (0, (belt + roof) / 2, CAB_REAR - 0.15), (2 * hw - 0.2, roof - belt + 0.1, 0.02), "car_glass", rot=(30, 0, 0)))
    else:
        body.append(box("rear_window", (0, (belt + roof) / 2, roof_rear + 0.02), (2 * hw - 0.2, roof - belt - 0.05, 0.02), "car_glass"))
    for s in (-1, 1):
        side = 'l' if s < 0 else 'r'
        body.append(box(f"pillar_c_{side}", (s * (hw - 0.05), (belt + roof) / 2, roof_rear + 0.05), (0.06, roof - belt, 0.1), paint))
        if roof_rear < CAB_REAR - 0.2:
            body.append(box(f"side_window_rear_{side}", (s * (hw - 0.03), (belt + roof) / 2, (CAB_REAR - 0.15 + roof_rear) / 2),
                            (0.02, roof - belt - 0.06, CAB_REAR - 0.15 - roof_rear), "car_glass"))
    if kind == "pickup":
        body.append(box("cab_back", (0, (belt + roof) / 2, CAB_REAR - 0.05), (2 * hw - 0.1, roof - belt, 0.06), paint))
    # rear body sides around the trunk
    for s in (-1, 1):
        side = 'l' if s < 0 else 'r'
        body.append(box(f"trunk_side_{side}", (s * (hw - 0.04), 0.6, (CAB_REAR - 0.3 + rear) / 2), (0.08, 0.56, CAB_REAR - 0.3 - rear), paint))
    body.append(box("trunk_back", (0, 0.6, rear + 0.06), (2 * hw, 0.56, 0.1), paint))
    body.append(box("trunk_floor", (0, 0.28, (CAB_REAR - 0.2 + rear) / 2), (2 * (hw - SIDE_IN), 0.04, CAB_REAR - 0.2 - rear), "car_interior"))
    # front wheel arches
    for s in (-1, 1):
        side = 'l' if s < 0 else 'r'
        body.append(box(f"fender_{side}", (s * (hw - 0.04), 0.62, (CAB_FRONT + front) / 2), (0.08, 0.5, front - CAB_FRONT - 0.1), paint))
    root_children.append(obj("body", children=body))
    fields["mainCar"] = {"ref": "./body"}
    fields["modelName"] = c["model"]
    fields["plateText"] = {"ref": "./body/plate_text"}
    fields["bottom"] = {"ref": "./body/floor"}

    # ---- doors: slabs on hinges at their front edge; the collider reaches inwards over the items in the panel
    doors = []
    door_layout = [("door_fl", -1, 0.1, DOOR_FRONT_END), ("door_fr", 1, 0.1, DOOR_FRONT_END), ("door_rr", 1, DOOR_REAR_START, -0.25), ("door_rl", -1, DOOR_REAR_START, -0.25)]
    door_kb = {"door_fl": "FLDoorKB", "door_fr": "FRDoorKB", "door_rr": "BRDoorKB", "door_rl": "BLDoorKB"}
    door_items = []
    window_items = []
    for i, (dn, s, z0, z1) in enumerate(door_layout):
        dz = z1 - z0
        x = s * (hw - 0.04)
        y0, y1 = FLOOR + 0.02, belt
        center = (x, (y0 + y1) / 2, (z0 + z1) / 2)
        h = y1 - y0
        # from across the cabin, far enough that the whole door (panel, handle, window) is in the frame
        eye = (-s * 0.55, 1.22, center[2] + 0.1)
        # high in the pocket, so that the seat beside the door hides none of it from across the cabin; in a rear
        # door towards its front, clear of the rear seat's back
        item_pos_local = (-s * 0.07, 0.06, 0.12 if z1 < 0 else -0.05 * dz)
        children = [viewpoint(center, eye, (x, center[1] - 0.05, center[2]))]
        children.append(box("panel", (0, 0, 0), (0.08, h, dz), paint))
        children.append(box("trim", (-s * 0.045, 0, 0), (0.01, h - 0.1, dz - 0.1), "car_trim"))
        children.append(box("handle", (-s * 0.055, 0.12, dz * 0.3), (0.03, 0.04, 0.12), "car_chrome"))
        children.append(box("glass", (0, h / 2 + (roof - belt) / 2 - 0.02, 0), (0.02, roof - belt - 0.06, dz - 0.1), "car_glass"))
        if not police:
            kind_i = KB_NAMES[(i * 2 + 1) % len(KB_NAMES)]
            door_items.append((dn, kb_item(kind_i, door_kb[dn], item_pos_local, (0, 90 * s, 0))))
        d = obj(dn, center, tag="Door", layer="Car",
                # (no further inwards than the glove compartment's side, which a press there must reach)
                comps=[collider((0.2, h, dz), (-s * 0.06, 0, 0))] + hinge((0, -s, 0), (0, 0, dz / 2), 70),
                children=children)
        doors.append(d)
    # items in the door panels are children of their doors
    for d in doors:
        for dn, it in door_items:
            if d["name"] == dn:
                d["children"].append(it)
    root_children.append(obj("doors", children=doors))
    door_paths = [f"./doors/{dn}" for dn, *_ in door_layout]
    fields["doors"] = [{"ref": p} for p in door_paths]
    if police:
        fields["hideInside"] = []
    # ---- window with contraband taped on its inside (front left)
    if not police:
        wz = 0.55
        wc = (-(hw - 0.02), (belt + roof) / 2, wz)
        weye = (0.25, 1.1, wz - 0.05)
        w_pts = box_corners(wc, (0.03, roof - belt - 0.1, 0.7)) + box_corners(add(wc, (0.07, 0.06, -0.12)), (0.06, 0.1, 0.18)) + box_corners(add(wc, (0.07, -0.06, 0.14)), (0.06, 0.15, 0.12))
        weye, wat = frame(w_pts, weye, reach=0.3, top=roof - 0.1)
        w_children = [viewpoint(wc, weye, wat)]
        w_children.append(kb_item("kb_cash", "WindowKB", (0.07, 0.06, -0.12), (0, 90, 90)))
        w_children.append(kb_item("kb_cigarettes", "WindowKB", (0.07, -0.06, 0.14), (0, 90, 0)))
        root_children.append(obj("window_fl", wc, tag="Window", layer="Car", comps=[collider((0.03, roof - belt - 0.1, 0.7))],
                                 children=w_children))
        fields["hideWindow"] = [{"ref": "./window_fl"}]
        fields["windowContraband"] = [{"ref": "./window_fl/kb_cash"}, {"ref": "./window_fl/kb_cigarettes"}]

    # ---- seats: a holder per seat carries the backrest (the seat itself, same name) and its item
    seats = []
    seat_names = ["seat_fl", "seat_rl", "seat_rr", "seat_fr"]
    base = (-SEAT_DX / 2, FLOOR, 0.1)
    seat_kb_kinds = ["kb_powder", "kb_cash", "kb_pills", "kb_cigarettes"]
    back_scale = (0.5, 0.62, 0.16)
    for k, sn in enumerate(seat_names):
        off = SEAT_OFFSETS[k]
        hpos = add(base, off)
        back_local = (0, 0.62, -0.1)
        back_world = add(hpos, back_local)
        # seen at a slant from the middle of the car, far enough to frame the whole backrest
        side = -1 if k in (0, 1) else 1
        eye = (-side * 0.06, 1.4, back_world[2] + 0.85) if k in (1, 2) else (-side * 0.12, 1.38, back_world[2] + 0.8)
        back = obj(sn, back_local, tag="Seat", layer="Car",
                   scale=back_scale,
                   comps=[{"type": "SkinnedMeshRenderer", "mesh": "Cube", "sharedMaterial": f"{n}_seat", "blendShapeWeights": [100, 0, 0, 0]},
                          collider((1, 1, 1))],
                   children=[viewpoint(back_world, *frame(box_corners(back_world, (0.56, 0.62, 0.16)), eye, reach=0.6, top=roof - 0.1), back_scale)])
        # the cushion and headrest in a darker shade of the seat's colour, so that a close view of a seat back is
        # not one flat colour from edge to edge
        cushion = box("cushion", (0, 0.2, 0.12), (0.5, 0.14, 0.5), f"{n}_seat_trim")
        # a low roof takes the headrest down with it, so that it stays under the headliner
        headrest = box("headrest", (0, min(1.02, roof - FLOOR - 0.14), -0.12), (0.26, 0.16, 0.1), f"{n}_seat_trim")
        children = [back, cushion, headrest]
        if not police:
            kind_k = seat_kb_kinds[k]
            children.append(kb_item(kind_k, "SeatKB", (0, 0.64, -0.1), (90 if kind_k in ("kb_powder", "kb_cash") else 0, 0, 0)))
        seats.append(obj(sn, hpos, children=children))
    root_children.append(obj("seats", children=seats))
    fields["seats"] = [{"ref": f"./seats/{sn}/{sn}"} for sn in seat_names]
    if not police:
        fields["hideSeat"] = [{"ref": f"./seats/{sn}/{sn}"} for sn in seat_names]
        fields["seatContraband"] = [{"ref": f"./seats/{sn}/{seat_kb_kinds[k]}"} for k, sn in enumerate(seat_names)]
        fields["knife"] = "knife"

    interior_items = []
    if not police:
        # ---- arm rest between the front seats: a box with a lid hinged at its rear edge
        # low enough that a front seat cut open (its halves part sideways) stays clear of the lid, and short enough
        # that the microwave's door behind it opens clear of it
        ar_base = (0, 0.50, 0.0)
        # a shallow tray (its floor near the top of the walls), so that the front wall hides nothing in it
        aw, ah, ad, at = 0.24, 0.28, 0.3, 0.02
        lid_l = ad + 0.02
        root_children.append(obj("arm_rest_box", ar_base, children=[
            box("floor", (0, 0.06, 0), (aw, at, ad), "car_dash"),
            box("lining", (0, 0.06 + at / 2 + 0.002, 0), (aw - 2 * at, 0.004, ad - 2 * at), "car_trim"),
            box("left", (-aw / 2 + at / 2, 0, 0), (at, ah, ad), "car_dash"),
            box("right", (aw / 2 - at / 2, 0, 0), (at, ah, ad), "car_dash"),
            box("front", (0, 0, ad / 2 - at / 2), (aw, ah, at), "car_dash"),
            box("back", (0, 0, -ad / 2 + at / 2), (aw, ah, at), "car_dash"),
        ]))
        lid_c = (0, 0.66, 0.0)
        ar_eye = (0.05, 1.38, 0.55)
        lid = box_corners(lid_c, (0.26, 0.04, lid_l))
        root_children.append(obj("arm_rest", lid_c, tag="Interior", layer="Car",
                                 comps=[collider((0.26, 0.04, lid_l))] + hinge((-1, 0, 0), (0, 0, -lid_l / 2), 100),
                                 children=[viewpoint(lid_c, *frame(lid + swung(lid, (-1, 0, 0), add(lid_c, (0, 0, -lid_l / 2)), 100), ar_eye, reach=0.3, top=roof - 0.1)),
                                           box("pad", (0, 0, 0), (0.26, 0.04, lid_l), "car_dash"),
                                           box("glow", (0, 0, 0), (0.27, 0.045, lid_l + 0.01), glow)]))
        # lying on the box's lining
        interior_items.append(kb_item("kb_pistol", "ArmRestKB", (0, 0.6, 0.02), (90, 90, 0)))
        fields["armRestCap"] = {"ref": "./arm_rest"}
        # ---- sun visors ("peaks") under the roof, hinged at their front edge, swinging down
        for s, pn, tag, kind_p in ((-1, "peak_l", "LPeakKB", "kb_cash"), (1, "peak_r", "RPeakKB", "kb_cigarettes")):
            pc = (s * 0.42, roof - 0.08, 0.78)
            # from below and behind, nearer the middle: less of the headliner fills the view
            p_eye = (s * 0.12, 0.9, 0.22)
            p_item = box_corners((s * 0.42, roof - 0.035, 0.7), (0.18, 0.14, 0.12))
            root_children.append(obj(pn, pc, tag="Interior", layer="Car",
                                     comps=[collider((0.42, 0.03, 0.2))] + hinge((-1, 0, 0), (0, 0, 0.1), 85),
                                     children=[viewpoint(pc, *frame(box_corners(pc, (0.42, 0.03, 0.2)) + swung(box_corners(pc, (0.42, 0.03, 0.2)), (-1, 0, 0), add(pc, (0, 0, 0.1)), 85) + p_item, p_eye, reach=0.3, top=roof - 0.1)),
                                               box("visor", (0, 0, 0), (0.42, 0.03, 0.2), "car_headliner"),
                                               box("glow", (0, 0, 0), (0.43, 0.035, 0.21), glow)]))
            interior_items.append(kb_item(kind_p, tag, (s * 0.42, roof - 0.035, 0.7), (0, 0, 0)))
        fields["leftPeak"] = {"ref": "./peak_l"}
        fields["rightPeak"] = {"ref": "./peak_r"}
        # ---- glove compartment: slides out of the dashboard towards the cabin; narrow enough that, slid out, it
        # fits a portrait view from over the driver's side, in front of the seats and over the wheel
        cw, ch = 0.32, 0.14
        cc = (0.45, 0.79, CAB_FRONT - 0.16)
        c_eye = (-0.42, 1.18, 0.12)
        root_children.append(obj("compartment", cc, tag="Interior", layer="Car",
                                 comps=[collider((cw, ch, 0.26)),
                                        {"type": "Rigidbody", "isKinematic": True},
                                        {"type": "HingeJoint", "useLimits": True, "limits": {"min": 0, "max": 0},
                                         "spring": {"spring": 0, "damper": 0, "targetPosition": 1}}],
                                 children=[viewpoint(cc, *frame(box_corners(cc, (cw + 0.02, ch + 0.01, 0.27)) + box_corners(add(cc, (0, 0, -0.24)), (cw + 0.02, ch + 0.01, 0.27)), c_eye, reach=0.0, top=roof - 0.1)),
                                           obj("out", (0, 0, -0.24)),
                                           obj("back", (0, 0, 0.24)),
                                           box("drawer", (0, 0, 0), (cw, ch, 0.26), "car_interior"),
                                           box("front", (0, 0, -0.135), (cw + 0.02, ch + 0.01, 0.01), "car_dash"),
                                           box("glow", (0, 0, -0.14), (cw + 0.03, ch + 0.02, 0.012), glow),
                                           kb_item("kb_pills", "CompKB", (0, 0.1, 0.06), (90, 0, 0))]))
        fields["compartment"] = {"ref": "./compartment"}
        root_children.append(group("inside_items", interior_items))
        inside = [*door_paths, "./arm_rest", "./peak_l", "./peak_r", "./compartment"]
        fields["hideInside"] = [{"ref": p} for p in inside]
        fields["insideContraband"] = ([{"ref": f"./doors/{dn}/{KB_NAMES[(i * 2 + 1) % len(KB_NAMES)]}"} for i, (dn, *_) in enumerate(door_layout)]
                              + [{"ref": "./inside_items/kb_pistol"}, {"ref": "./inside_items/kb_cash"}, {"ref": "./inside_items/kb_cigarettes"},
                                 {"ref": "./compartment/kb_pills"}])

        # ---- hood over the engine bay, hinged at the windshield end
        hz0, hz1 = CAB_FRONT + 0.05, front - 0.05
        hc = (0, 0.87, (hz0 + hz1) / 2)
        hl = hz1 - hz0
        h_eye = (0, 2.25, front + 1.35)
        root_children.append(obj("hood", hc, tag="Hood", layer="Car",
                                 comps=[collider((2 * hw - 0.06, 0.04, hl))] + hinge((-1, 0, 0), (0, 0, -hl / 2), 75),
                                 children=[viewpoint(hc, *frame(box_corners(hc, (2 * hw - 0.06, 0.04, hl)) + swung(box_corners(hc, (2 * hw - 0.06, 0.04, hl)), (-1, 0, 0), add(hc, (0, 0, -hl / 2)), 75), h_eye, reach=2.5)),
                                           box("panel", (0, 0, 0), (2 * hw - 0.06, 0.04, hl), paint)]))
        # the engine, with its cap and what hides in it
        # the engine fits the bay between the nose walls: a short nose gets a shorter block
        k = min(1.0, (nl - 0.2) / 0.6)
        ec = (0, 0.56, min(hc[2] + 0.05, nz1 - 0.1 - 0.3 * k))
        root_children.append(obj("engine", ec, children=[
            box("block", (0, 0, 0), (0.8, 0.36, 0.6 * k), "car_engine"),
            box("cover", (0.0, 0.19, -0.1 * k), (0.5, 0.03, 0.3 * k), "car_dash"),
            # the filler neck ends where the cap sits on it
            box("neck", (-0.25, 0.17, 0.15 * k), (0.09, 0.06, 0.09), "car_dash", shape="Cylinder"),
            box("battery", (0.32, 0.2, 0.18 * k), (0.2, 0.16, 0.16 * k), "car_dash"),
        ]))
        cap_pos = add(ec, (-0.25, 0.22, 0.15 * k))
        # steep enough to see the cap over the front of the bay on the short noses
        cap_eye = add(cap_pos, (0.0, 0.85, 0.45))
        root_children.append(obj("engine_cap", cap_pos, tag="EngineCap", layer="Car",
                                 comps=[collider((0.12, 0.06, 0.12))],
                                 children=[viewpoint(cap_pos, cap_eye, cap_pos),
                                           box("cap", (0, 0, 0), (0.11, 0.05, 0.11), "car_cap", shape="Cylinder"),
                                           box("glow", (0, 0, 0), (0.125, 0.06, 0.125), glow, shape="Cylinder")]))
        fields["engineCap"] = {"ref": "./engine_cap"}
        root_children.append(group("engine_items", [kb_item("kb_pills", "EngineKB", add(cap_pos, (0, 0.035, 0)), (0, 0, 0))]))
        root_children.append(group("hood_items", [kb_item("kb_powder", "HoodKB", add(ec, (0.15, 0.22, -0.15 * k)), (0, 30, 0)),
                                                  kb_item("kb_cash", "HoodKB", add(ec, (-0.3, 0.23, -0.15 * k)), (0, 0, 0))]))
        fields["hideHood"] = [{"ref": "./hood"}]
        fields["hideEngine"] = [{"ref": "./hood"}, {"ref": "./engine_cap"}]

        # ---- trunk lid, and under it the plate held by four screws
        # the lid's hinge lies behind the roof's end, so that the open lid stands clear of the roof
        tz0, tz1 = rear + 0.12, min(CAB_REAR - 0.05, CAB_REAR - c["roof_back"] - 0.03)
        tl = tz1 - tz0
        tc = (0, c["trunk_y"], (tz0 + tz1) / 2)
        t_eye = (0, 2.1, rear - 1.55)
        root_children.append(obj("trunk", tc, tag="Trunk", layer="Car",
                                 comps=[collider((2 * hw - 0.1, 0.04, tl))] + hinge((1, 0, 0), (0, 0, tl / 2), 80),
                                 children=[viewpoint(tc, *frame(box_corners(tc, (2 * hw - 0.1, 0.04, tl)) + swung(box_corners(tc, (2 * hw - 0.1, 0.04, tl)), (1, 0, 0), add(tc, (0, 0, tl / 2)), 80), t_eye, reach=2.5)),
                                           box("panel", (0, 0, 0), (2 * hw - 0.1, 0.04, tl), paint)]))
        pc = (0, 0.5, tc[2])
        pl = tl - 0.1
        p_eye = (0, 2.55, tc[2] - 0.6)
        root_children.append(obj("trunk_plate", pc, tag="TrunkPlate", layer="Car",
                                 comps=[collider((1.2, 0.03, pl))] + hinge((1, 0, 0), (0, 0, pl / 2), 70),
                                 children=[viewpoint(pc, *frame(box_corners(pc, (1.2, 0.03, pl)) + swung(box_corners(pc, (1.2, 0.03, pl)), (1, 0, 0), add(pc, (0, 0, pl / 2)), 70), p_eye, reach=1.5)),
                                           box("board", (0, 0, 0), (1.2, 0.03, pl), "car_trunk_board")]))
        screws = []
        # the far screws come up near the top of the view, so they stay clear of the HUD's checklist on the left
        sx, sz = 0.3, pl / 2 - 0.12
        for i, (sx, sz) in enumerate([(-sx, sz), (sx, sz), (sx, -sz), (-sx, -sz)]):
            sp = add(pc, (sx, 0.03, sz))
            screws.append(obj(f"screw_{i}", sp, tag="Screw", layer="Car", comps=[collider((0.07, 0.05, 0.07))],
                              children=[box("head", (0, 0, 0), (0.05, 0.02, 0.05), "car_screw", shape="Cylinder"),
                                        box("slot", (0, 0.011, 0), (0.045, 0.004, 0.008), "car_chrome"),
                                        box("glow", (0, 0, 0), (0.065, 0.03, 0.065), glow, shape="Cylinder")]))
        root_children.append(obj("screws", children=screws))
        fields["screws"] = [{"ref": f"./screws/screw_{i}"} for i in range(4)]
        fields["trunks"] = [{"ref": "./trunk"}]
        fields["trunkPlate"] = {"ref": "./trunk_plate"}
        mat_top = FLOOR + 0.01
        root_children.append(box("trunk_tub", (0, mat_top - 0.005, pc[2]), (1.2, 0.01, pl), "car_trim"))
        root_children.append(group("trunk_items", [kb_item("kb_cash", "TrunkKB", (-0.3, mat_top + 0.026, pc[2] + 0.08), (0, 20, 0)),
                                                   kb_item("kb_pistol", "TrunkKB", (0.3, mat_top + 0.022, pc[2] - 0.06), (90, 0, 0)),
                                                   kb_item("kb_bottle", "TrunkKB", (0.0, mat_top + 0.047, pc[2] - 0.08), (0, 0, 90))]))
        fields["hideTrunk"] = [{"ref": "./trunk"}, {"ref": "./trunk_plate"}]

        # ---- fridge (on the floor between the rear seats) and microwave (on the front passenger seat),
        # shown only when they hold contraband; both open towards the camera
        for label, center, yaw, door_tag, items, mat, size, eye_world in (
            # the fridge stays low, so that the views of the rear doors from across the cabin pass over it; it is
            # seen between the front seats, over the arm rest and under its own top
            # narrow enough that its door, swung open, stays clear of the rear seat's cushion
            ("fridge", (0, 0.62, -0.65), 0, "Fridge",
             [("kb_bottle", (-0.06, -0.055, -0.02), (0, 0, 0)), ("kb_cigarettes", (0.06, -0.13, 0.0), (0, 0, 0))],
             "car_fridge", (0.3, 0.44, 0.38), (0, 1.28, 0.3)),
            # on the floor behind the passenger seat, where it stands in front of neither the glove compartment,
            # nor a seat, nor a door pocket
            # (between the fridge's front and the arm rest, so that its door opens clear of both)
            ("microwave", (0.42, FLOOR + 0.17, -0.275), -90, "Microwave",
             [("kb_powder", (-0.04, -0.08, -0.02), (0, 90, 0)), ("kb_cash", (0.055, -0.09, 0.02), (0, 90, 0))],
             "car_microwave", (0.25, 0.3, 0.32), (-0.38, 1.17, -0.275)),
        ):
            w, h, dpt = size
            dc = (0, 0, dpt / 2 + 0.015)
            # the camera spot in the appliance's own space (it may be turned), framing the door shut and open
            yr = math.radians(yaw)
            def to_world(p):
                return add(center, (p[0] * math.cos(yr) + p[2] * math.sin(yr), p[1], -p[0] * math.sin(yr) + p[2] * math.cos(yr)))
            def to_local(p):
                off = sub(p, center)
                return (off[0] * math.cos(-yr) + off[2] * math.sin(-yr), off[1], -off[0] * math.sin(-yr) + off[2] * math.cos(-yr))
            shut = box_corners(dc, (w, h, 0.03))
            opened = (swung(shut, (0, -1, 0), add(dc, (-w / 2, 0, 0)), 90) if label == "fridge"
                      else swung(shut, (1, 0, 0), add(dc, (0, -h / 2, 0)), 55))
            eye_w, at_w = frame([to_world(q) for q in shut + opened], eye_world, reach=0.0 if label == "fridge" else 0.3, top=roof - 0.1)
            eye_local, at_local = to_local(eye_w), to_local(at_w)
            parts = [
                box("back", (0, 0, -dpt / 2 + 0.015), (w, h, 0.03), mat),
                box("left", (-w / 2 + 0.015, 0, 0), (0.03, h, dpt), mat),
                box("right", (w / 2 - 0.015, 0, 0), (0.03, h, dpt), mat),
                box("top", (0, h / 2 - 0.015, 0), (w, 0.03, dpt), mat),
                box("bottom", (0, -h / 2 + 0.015, 0), (w, 0.03, dpt), mat),
            ]
            door_children = [viewpoint(dc, eye_local, at_local),
                             box("panel", (0, 0, 0), (w, h, 0.03), mat if label == "fridge" else "car_microwave_glass"),
                             *((box("handle", (w / 2 - 0.05, 0, 0.03), (0.03, h * 0.6, 0.03), "car_chrome"),
                                box("glow", (w / 2 - 0.05, 0, 0.03), (0.04, h * 0.62, 0.04), glow)) if label == "fridge" else
                               (box("handle", (0, h / 2 - 0.04, 0.03), (w * 0.6, 0.03, 0.03), "car_chrome"),
                                box("glow", (0, h / 2 - 0.04, 0.03), (w * 0.62, 0.04, 0.04), glow)))]
            # the fridge door swings aside; the microwave door folds down, so that it stays in view, and no further
            # than to lean over the arm rest
            door_hinge = hinge((0, -1, 0), (-w / 2, 0, 0), 90) if label == "fridge" else hinge((1, 0, 0), (0, -h / 2, 0), 55)
            parts.append(obj(f"{label}_door", dc, tag=door_tag, layer="Car",
                             comps=[collider((w, h, 0.03))] + door_hinge,
                             children=door_children))
            tag = "FridgeKB" if label == "fridge" else "MicrowaveKB"
            for kk, pos, rot in items:
                parts.append(kb_item(kk, tag, pos, rot))
            root_children.append(obj(label, center, (0, yaw, 0), active=False, children=parts))
            fields[f"hide{label.capitalize()}"] = [{"ref": f"./{label}/{label}_door"}]
            fields[f"{label}Contraband"] = [{"ref": f"./{label}/{kk}"} for kk, _, _ in items]

        # ---- gas door and cap on the right rear side; the cap lies on its side, its own up pointing out. The
        # side panels are solid blocks, so the filler sits on the panel under a flap that stands proud of it.
        gz = c["gas_z"]
        gd = (hw + 0.06, 0.78, gz)
        g_eye = (hw + 1.0, 1.12, gz - 0.3)
        root_children.append(obj("gas_door", gd, tag="GasDoor", layer="Car",
                                 comps=[collider((0.03, 0.2, 0.2))] + hinge((0, -1, 0), (0, 0, 0.1), 100),
                                 children=[viewpoint(gd, g_eye, gd),
                                           box("flap", (0, 0, 0), (0.02, 0.2, 0.2), paint),
                                           box("glow", (0, 0, 0), (0.03, 0.21, 0.21), glow)]))
        root_children.append(box("gas_recess", (hw + 0.01, 0.78, gz), (0.02, 0.18, 0.18), "car_dash"))
        gc = (hw + 0.03, 0.78, gz)
        gc_eye = (hw + 0.62, 0.96, gz - 0.12)
        off = sub(gc_eye, gc)
        # under the cap's (0, 0, -90) turn a world offset (x, y, z) is (-y, x, z) in its space
        root_children.append(obj("gas_cap", gc, rot=(0, 0, -90), tag="GasCap", layer="Car",
                                 comps=[collider((0.1, 0.05, 0.1))],
                                 children=[{"name": "view", "position": r3((-off[1], off[0], off[2])), "worldLook": look(gc_eye, gc)},
                                           box("cap", (0, 0, 0), (0.09, 0.04, 0.09), "car_cap", shape="Cylinder"),
                                           box("glow", (0, 0, 0), (0.1, 0.05, 0.1), glow, shape="Cylinder")]))
        fields["gasCap"] = {"ref": "./gas_cap"}
        fields["gasDoor"] = {"ref": "./gas_door"}
        # the items stand in the filler's mouth, their inner ends on the recess, none of them into the panel
        root_children.append(group("gas_items", [kb_item("kb_powder", "GasTankKB", (hw + 0.055, 0.78, gz), (0, 0, 90)),
                                                 kb_item("kb_pills", "GasTankKB", (hw + 0.072, 0.78, gz), (0, 0, -90))]))
        fields["hideGasTank"] = [{"ref": "./gas_door"}, {"ref": "./gas_cap"}]

    # ---- wheels, exhaust, camera spots, driver
    # the wheels stay clear of the doors' swing: the front ones ahead of the front doors, the rear ones behind the rear doors
    r_wheel = 0.33 * c["wheel"]
    axle_f = max(front - c["axle_front"], DOOR_FRONT_END + 0.02 + r_wheel)
    axle_r = min(rear + 0.85, DOOR_REAR_START - 0.02 - r_wheel)
    wx = hw - SIDE_IN + 0.005 + WHEEL_HALF * c["wheel"]
    pts = []
    ws = c["wheel"]
    for label, (x, z) in (("fl", (-wx, axle_f)), ("fr", (wx, axle_f)), ("rl", (-wx, axle_r)), ("rr", (wx, axle_r))):
        pts.append(obj(f"wheel_{label}", (x, 0.33 * ws, z), scale=(ws, ws, ws)))
    root_children.append(obj("wheel_points", children=pts))
    fields["wheelsPoints"] = [{"ref": f"./wheel_points/wheel_{l}"} for l in ("fl", "fr", "rl", "rr")]
    fields["wheelPrefs"] = c["wheels"]
    smoke = {"type": "ParticleEffect", "startColor": [0.65, 0.65, 0.65, 0.5], "rate": 25, "lifetime": 1.2, "speed": 0.8,
             "size": 0.12, "endSize": 0.5, "spread": 20, "gravity": -0.3, "loop": True}
    root_children.append(obj("exhaust", (hw - 0.35, 0.25, rear - 0.05), (0, 180, 0), comps=[smoke],
                             children=[box("pipe", (0, -0.05, -0.03), (0.07, 0.12, 0.07), "car_chrome", rot=(90, 0, 0), shape="Cylinder")]))
    fields["smokes"] = [{"ref": "./exhaust"}]
    drv = (-0.42, 1.16, 0.06)
    root_children.append(obj("driver_camera", drv, (6, 0, 0)))
    fields["driverCameraPosition"] = {"ref": "./driver_camera"}
    dpos = (-hw - 0.75, 0, 0.55)
    # the driver standing beside his car, seen from in front: his head sits up and to the right of the view's
    # centre, clear of the result screen's medal and caption in the middle (OUTLOOK_HEAD_RIGHT and _UP, degrees)
    head = add(dpos, (0, 1.72, 0))
    ol_eye = add(head, (-3.75, 0.1, 2.5))
    fwd = sub(head, ol_eye)
    flat = math.hypot(fwd[0], fwd[2])
    right = (fwd[2] / flat, 0, -fwd[0] / flat)
    dist = math.sqrt(sum(v * v for v in fwd))
    side, up = dist * math.tan(math.radians(OUTLOOK_HEAD_RIGHT)), dist * math.tan(math.radians(OUTLOOK_HEAD_UP))
    ol_at = (head[0] - right[0] * side, head[1] - up, head[2] - right[2] * side)
    root_children.append(obj("outlook_camera", ol_eye, look(ol_eye, ol_at)))
    fields["outLookCameraPosition"] = {"ref": "./outlook_camera"}
    if police:
        driver = person("driver", "car_skin", "car_police_uniform", "car_police_uniform")
    else:
        # the driver faces his own +Z; the jacket's camera spot is in front of him, far enough back that his whole
        # head shows above the pockets being searched
        view = obj("view", (0.3, 0.3, 1.45), look((0.3, 0.3, 1.45), (0, 0.2, 0)))
        items = [kb_item("kb_pills", "SelfKB", (0.11, 0.08, 0.15), (0, 0, 0)),
                 kb_item("kb_cash", "SelfKB", (-0.11, -0.13, 0.15), (0, 0, 90))]
        driver = person("driver", "car_skin", f"{n}_shirt", "car_police_uniform", self_tag_part="driver_jacket", items=items, view=view)
    driver["position"] = r3(dpos)
    driver["rotation"] = [0, -90, 0]
    root_children.append(driver)
    fields["_driver"] = {"ref": "./driver"}
    if not police:
        fields["hideSelf"] = [{"ref": "./driver/driver_jacket"}]
        fields["selfContraband"] = [{"ref": "./driver/driver_jacket/kb_pills"}, {"ref": "./driver/driver_jacket/kb_cash"}]
        fields["engineContraband"] = [{"ref": "./engine_items/kb_pills"}]
        fields["hoodContraband"] = [{"ref": "./hood_items/kb_powder"}, {"ref": "./hood_items/kb_cash"}]
        fields["trunkContraband"] = [{"ref": f"./trunk_items/{k}"} for k in ("kb_cash", "kb_pistol", "kb_bottle")]
        fields["gasTankContraband"] = [{"ref": "./gas_items/kb_powder"}, {"ref": "./gas_items/kb_pills"}]
        fields["contrabandKinds"] = KB_NAMES
        fields["insideContrabandChance"] = 0.5
        fields["trunkContrabandChance"] = 0.6
        fields["seatContrabandChance"] = 0.5
        fields["bottomContrabandChance"] = 0.5
        fields["lookChance"] = 0.5
    fields["carMaterial"] = paint
    fields["carColors"] = c["colors"]
    fields["transparentMaterial"] = glow
    if police:
        fields["dontHelp"] = True
        # light bar and flashing lights on the roof
        lb = (0, roof + 0.1, -0.3)
        flash = []
        for s, mat, col in ((-1, "car_police_red", [1, 0.15, 0.1, 0.9]), (1, "car_police_blue", [0.15, 0.3, 1, 0.9])):
            flash.append(obj(f"flash_{'red' if s < 0 else 'blue'}", add(lb, (s * 0.3, 0.06, 0)), (-90, 0, 0),
                             comps=[{"type": "ParticleEffect", "startColor": col, "rate": 14, "lifetime": 0.35, "speed": 0.6,
                                     "size": 0.35, "endSize": 0.6, "spread": 60, "loop": True}],
                             children=[box("lamp", (0, 0, 0), (0.3, 0.12, 0.12), mat, rot=(90, 0, 0))]))
        root_children.append(box("light_bar", lb, (1.0, 0.06, 0.22), "car_dash"))
        root_children.extend(flash)
        for s in (-1, 1):
            root_children.append(box(f"stripe_{'l' if s < 0 else 'r'}", (s * (hw + 0.005), 0.62, 0), (0.01, 0.12, front - rear - 0.4), "car_police_stripe"))
        fields["flashLights"] = [{"ref": "./flash_red"}, {"ref": "./flash_blue"}]
    comp = {"type": "Car"}
    comp.update(fields)
    return {"object": obj(n, comps=[comp], children=root_children)}

def fix_world_look(node, parent_rot_z=None):
    """Turns the gas cap's view ("worldLook") into a local rotation under the cap's (0, 0, -90) turn."""
    for ch in node.get("children", []):
        if "worldLook" in ch:
            wl = ch.pop("worldLook")
            ch["rotation"] = local_under_z(wl, -90)
        fix_world_look(ch)

def quat_euler(x, y, z):
    def axis(ax, deg):
        h = math.radians(deg) / 2
        s = math.sin(h)
        return (ax[0] * s, ax[1] * s, ax[2] * s, math.cos(h))
    return qmul(qmul(axis((0, 1, 0), y), axis((1, 0, 0), x)), axis((0, 0, 1), z))

def qmul(a, b):
    ax, ay, az, aw = a
    bx, by, bz, bw = b
    return (aw * bx + ax * bw + ay * bz - az * by,
            aw * by - ax * bz + ay * bw + az * bx,
            aw * bz + ax * by - ay * bx + az * bw,
            aw * bw - ax * bx - ay * by - az * bz)

def q_to_euler(q):
    x, y, z, w = q
    sinx = 2 * (w * x - y * z)
    sinx = max(-1, min(1, sinx))
    ex = math.asin(sinx)
    ey = math.atan2(2 * (w * y + x * z), 1 - 2 * (x * x + y * y))
    ez = math.atan2(2 * (w * z + x * y), 1 - 2 * (x * x + z * z))
    return [round(math.degrees(ex), 3), round(math.degrees(ey), 3), round(math.degrees(ez), 3)]

def local_under_z(world_euler, parent_z):
    pw = quat_euler(0, 0, parent_z)
    inv = (-pw[0], -pw[1], -pw[2], pw[3])
    return q_to_euler(qmul(inv, quat_euler(*world_euler)))

def shade(colour, k):
    """A "#RRGGBB" colour with each channel scaled by k."""
    v = [int(colour[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{min(255, round(x * k)):02X}" for x in v)

def car_materials(c):
    MATERIALS[f"{c['name']}_paint"] = c["colors"][0]
    MATERIALS[f"{c['name']}_seat"] = c["seat"]
    MATERIALS[f"{c['name']}_seat_trim"] = shade(c["seat"], 0.7)
    if c["shirt"]: MATERIALS[f"{c['name']}_shirt"] = c["shirt"]

def main():
    os.makedirs(TPL, exist_ok=True)
    check_rows(CARS + [POLICE_CAR])
    for c in CARS:
        car_materials(c)
    files = {}
    for c in CARS:
        t = build_car(c)
        fix_world_look(t["object"])
        files[c["name"]] = t
    car_materials(POLICE_CAR)
    files["police_car"] = build_car(POLICE_CAR, police=True)
    files.update(KB)
    files.update(WHEELS)
    files["knife"] = knife_template()
    for name, data in files.items():
        with open(os.path.join(TPL, f"{name}.template.json"), "w") as f:
            json.dump(data, f, indent=1)
            f.write("\n")
    os.makedirs(os.path.join(OUT, "materials"), exist_ok=True)
    with open(os.path.join(OUT, "materials", "car.json"), "w") as f:
        json.dump({"materials": {k: {"color": v} for k, v in MATERIALS.items()}}, f, indent=1)
        f.write("\n")

main()

#!/usr/bin/env python3
"""Writes the two extra levels (content/scenes/Levels/Extra): run it after changing a layout here."""
import json, os

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "scenes", "Levels", "Extra")
ASPHALT, LINE, GRASS, VIOLET, RED, GOLD, RIM, STEEL, DARK = "#3D4250", "#FFFFFF", "#7ED957", "#8E5CF7", "#FF4D4D", "#FFC93C", "#F29E1F", "#C9D1D9", "#1F2437"


def box(name, pos, size, color, collider=None, tag=None, extra=(), shadow=False, primitive="Box", rot=None):
    comps = [{"type": "MeshRenderer", "Primitive": primitive, "Size": size, "Material": {"Color": color}}]
    if shadow: comps[0]["CastShadow"] = True
    if collider == "solid": comps.append({"type": "BoxCollider", "size": size})
    if collider == "trigger": comps.append({"type": "BoxCollider", "isTrigger": True, "size": size})
    comps.extend(extra)
    o = {"name": name, "position": pos, "components": comps}
    if tag: o["tag"] = tag
    if rot: o["rotation"] = rot
    return o


def hand(name, pos):
    return {"name": name, "position": pos, "components": [{"type": "UISprite", "spriteName": "hand", "width": 190, "height": 190, "color": "#FFFFFF"}]}


def caption(text, y):
    return {"name": "Caption", "position": [0, y, 0], "components": [{"type": "UILabel", "text": text, "fontSize": 60, "bold": True, "color": "#FFFFFF",
                                                                      "effect": "Outline", "effectDistance": 2, "width": 800, "height": 100}]}


def tap_hand(path, y):
    """The tapping hand of the road levels' hint, under the object at path."""
    return {"name": "Tap", "position": [-170, y, 0], "components": [
        {"type": "UIWidget", "width": 300, "height": 300},
        {"type": "TutorialTapToPlay", "handPivot": path + "/Tap/Hand Pivot", "handWave": path + "/Tap/Ripple", "rotationDuration": 0.45,
         "fromRotation": [0, 0, 0], "toRotation": [0, 0, 14], "rotationCurve": [[0, 0], [0.6, 1.1], [1, 1]], "fromScale": [0.6, 0.6, 1], "toScale": [1.6, 1.6, 1]}],
        "children": [{"name": "Ripple", "position": [-30, 70, 0], "components": [{"type": "UISprite", "spriteName": "ring", "width": 160, "height": 160, "color": "#FFFFFFCC"}]},
                     {"name": "Hand Pivot", "position": [40, -60, 0], "children": [hand("Hand", [-30, 70, 0])]}]}


def drag_hand(path, pos, points, speed):
    """A hand that glides along way points (UI units, relative to its own spot)."""
    return {"name": "Drag", "position": pos, "components": [
        {"type": "UIWidget", "width": 300, "height": 300},
        {"type": "TutorialDragToMove", "handPivot": path + "/Drag/Hand", "maxVelocity": speed, "maxForce": speed * 3, "maxSpeed": speed,
         "arriveDistance": 30, "mass": 1, "wayPoints": [f"{path}/Drag/Point {i}" for i in range(len(points))]}],
        "children": [{"name": f"Point {i}", "position": [x, y, 0]} for i, (x, y) in enumerate(points)]
        + [{"name": "Trail", "position": [0, 0, 0], "components": [{"type": "UISprite", "spriteName": "ring", "width": 220, "height": 220, "color": "#FFFFFF55"}]},
           hand("Hand", list(points[0]) + [0])]}


def canvas(lobby_hint, play_hint, play_seconds):
    """The touch panel, the hint the lobby shows and the one shown for play_seconds once play has begun."""
    return {"name": "Level Canvas", "components": [{"type": "UICanvas"}, {"type": "UIManager", "UseChildrenControllers": True}], "children": [
        {"name": "Touch Panel", "components": [{"type": "UITouchable", "size": [6000, 6000]}, {"type": "TouchPanelCanvas"}]},
        {"name": "Tap Hint", "components": [{"type": "TutorialTapAndHold"}], "children": lobby_hint},
        {"name": "Play Hint", "components": [{"type": "TimedHint", "Duration": play_seconds}], "children": play_hint}]}


def sun(): return {"name": "Sun", "rotation": [50, -35, 0], "components": [{"type": "Light"}]}


def camera(pos, rot, target, clamp):
    return {"template": "Gameplay/CameraRig", "name": "Camera", "position": pos, "rotation": rot,
            "overrides": {".": {"components": {"CameraFollowTargetController": {"Target": target, "ClampY": clamp}}}}}


def write(name, comment, objects):
    with open(os.path.join(OUT, name + ".json"), "w") as f:
        f.write(f"// {comment}\n")
        json.dump({"objects": objects}, f, indent=1)
        f.write("\n")


def hold_and_swipe():
    # The track runs toward +Z at height 0, 6 m wide; each piece is (z from, z to, x from, x to).
    pieces = [(-4, 30, -3, 3), (30, 42, 0.8, 3), (42, 62, -3, 3), (62, 74, -3, -0.8), (74, 92, -3, 3), (92, 102, -3, -1.2), (92, 102, 1.2, 3), (102, 165, -3, 3)]
    track = []
    for i, (z0, z1, x0, x1) in enumerate(pieces):
        cx, cz, w, l = (x0 + x1) / 2, (z0 + z1) / 2, x1 - x0, z1 - z0
        track.append(box(f"Piece {i}", [cx, -0.25, cz], [w, 0.5, l], ASPHALT, "solid"))
        track.append(box(f"Edge {i} L", [x0 + 0.08, 0.01, cz], [0.12, 0.02, l], LINE))
        track.append(box(f"Edge {i} R", [x1 - 0.08, 0.01, cz], [0.12, 0.02, l], LINE))
    # Warning posts at the mouth of each gap, so the player reads which side is missing in time.
    posts = [box(f"Post {i}", [x, 0.5, z], [0.3, 1, 0.3], RED, "solid", shadow=True) for i, (x, z) in enumerate([(0.6, 29.6), (-0.6, 61.6), (0, 91.6)])]
    stage = {"name": "Stage", "children": [
        {"name": "Hold And Swipe Marker", "components": [{"type": "ZelEntity"}, {"type": "LevelTitle", "caption": "Bonus", "hint": "Hold to roll, swipe to steer"}]},
        sun(),
        box("Valley", [0, -9, 60], [160, 1, 340], GRASS),
        box("Pit", [0, -4, 60], [200, 1, 400], GRASS, "trigger", tag="Fatal", extra=[]) | {"components": [{"type": "BoxCollider", "isTrigger": True, "size": [200, 1, 400]}]},
        camera([0, 5.5, -7.5], [24, 0, 0], "Stage/Ball", [2.5, 14]),
        {"name": "Track", "children": track + posts},
        {"name": "Ball", "tag": "Player", "position": [0, 0.6, 0], "components": [
            {"type": "MeshRenderer", "Primitive": "Sphere", "Size": [1.1, 1.1, 1.1], "Material": {"Color": VIOLET}, "CastShadow": True},
            {"type": "SphereCollider", "radius": 0.55},
            {"type": "PhysicsBody", "mass": 1, "angularDrag": 0.5},
            {"type": "BodyFatalContact", "FailController": "Stage/Flow/Fail"}],
         "children": [box("Band", [0, 0, 0], [1.13, 0.16, 1.13], "#FFFFFF", primitive="Cylinder", rot=[0, 0, 90])]},
        {"name": "Flow", "children": [
            {"name": "Start", "components": [{"type": "StartController", "PlayerController": None, "CameraFollowTarget": "Stage/Camera",
                                              "WinController": "Stage/Flow/Win", "FailController": "Stage/Flow/Fail", "Timescale": 1}]},
            {"name": "Win", "components": [{"type": "WinController", "CameraFollow": "Stage/Camera", "PlayerController": None,
                                            "WinTriggerDetect": "Stage/Finish/Volume", "FailController": "Stage/Flow/Fail", "WinWffect": "Stage/Finish/Confetti"}]},
            {"name": "Fail", "components": [{"type": "FailController", "PlayerController": None, "WinController": "Stage/Flow/Win", "CameraFollow": "Stage/Camera"}]},
            {"name": "Hold", "components": [{"type": "HoldAndMoveControll", "BodyTarget": "Stage/Ball", "MoveForceOnDown": 14, "MoveForceOnUp": 0,
                                             "MaxSpeedOnDown": 9, "MaxSpeedOnUp": 0, "AccelerationSmooth": 1, "AngularDragOnSlowdown": 6}]},
            {"name": "Swipe", "components": [{"type": "SwipeXDirection", "IsActive": True, "BodyTarget": "Stage/Ball", "BodyVelosity": 450}]},
            {"name": "On First Tap", "components": [{"type": "LevelEventCalls", "Start": "Stage/Flow/Start", "On": "FirstTap",
                                                     "Calls": [{"Target": "Stage/Flow/Hold", "Method": "Activate"},
                                                               {"Target": "Stage/Level Canvas/Play Hint", "Method": "Show"}]}]},
            {"name": "Progress", "components": [{"type": "RoadProgress", "Runner": "Stage/Ball", "Finish": "Stage/Finish", "WinController": "Stage/Flow/Win", "FailController": "Stage/Flow/Fail"}]},
            {"name": "Registry", "components": [{"type": "GameplayControllsManager", "GameplayList": ["Stage/Flow/Start", "Stage/Flow/Win", "Stage/Flow/Fail", "Stage/Flow/Hold", "Stage/Camera"]}]}]},
        canvas([tap_hand("Stage/Level Canvas/Tap Hint", -330) | {"position": [0, -330, 0]}, caption("HOLD TO ROLL", -560)],
               [drag_hand("Stage/Level Canvas/Play Hint", [0, -330, 0], [(-120, 0), (120, 0)], 520), caption("SWIPE TO STEER", -560)], 3.5),
        {"template": "Gameplay/Props/FinishGate", "name": "Finish", "position": [0, 0, 128]},
    ]}
    write("HoldAndSwipe", "An extra level: a ball on a track with gaps, held to roll and swiped to steer round the gaps (--scene Levels/Extra/HoldAndSwipe).", [stage])


def stick():
    wall = lambda n, x, z, w, l: box(n, [x, 0.6, z], [w, 1.2, l], STEEL, "solid", shadow=True)
    hot = lambda n, x, z, w: box(n, [x, 0.15, z], [w, 0.3, 1.2], RED, "trigger", extra=[{"type": "GameOverTrigger"}], shadow=True)
    gem = lambda n, x, z: {"name": n, "position": [x, 0, z], "components": [{"type": "BoxCollider", "isTrigger": True, "size": [1, 2.4, 1], "center": [0, 1, 0]}, {"type": "GemTrigger"}],
                           "children": [{"name": "Gem", "position": [0, 1, 0], "rotation": [45, 0, 45], "components": [
                               {"type": "MeshRenderer", "Primitive": "Box", "Size": [0.5, 0.5, 0.5], "Material": {"Color": GOLD}, "CastShadow": True},
                               {"type": "GemRotator", "levitation": {"speed": 3, "amplitude": 0.15, "offset": 1}, "rotation": {"speed": 1.5, "amplitude": 180, "offset": 0}}]}]}
    obstacles = [hot("Hot 1", -1.5, 10, 5), hot("Hot 2", 2.0, 17, 4), hot("Hot 3", -2.0, 24, 4), hot("Hot 4", 1.5, 31, 5), hot("Hot 5", 0, 38, 3)]
    gems = [gem("Gem 1", 2.5, 10), gem("Gem 2", -2.5, 17), gem("Gem 3", 2.5, 24), gem("Gem 4", -2.5, 31), gem("Gem 5", 3, 38)]
    stage = {"name": "Stage", "children": [
        {"name": "Stick Marker", "components": [{"type": "ZelEntity"}, {"type": "LevelTitle", "caption": "Bonus", "hint": "Drag to walk, avoid the red"}]},
        sun(),
        box("Ground", [0, -0.5, 22], [60, 1, 80], GRASS, "solid"),
        box("Path", [0, 0.01, 23], [9, 0.02, 50], ASPHALT),
        camera([0, 9, -6], [48, 0, 0], "Stage/Player", [4, 20]),
        {"name": "Walls", "children": [wall("Wall L", -5, 23, 1, 50), wall("Wall R", 5, 23, 1, 50)] },
        {"name": "Obstacles", "children": obstacles},
        {"name": "Gems", "children": gems},
        {"name": "Player", "tag": "Player", "position": [0, 0.9, 0], "components": [
            {"type": "MeshRenderer", "Primitive": "Capsule", "Size": [0.8, 1.8, 0.8], "Material": {"Color": VIOLET}, "CastShadow": True},
            {"type": "CapsuleCollider", "radius": 0.4, "height": 1.8},
            {"type": "PhysicsBody", "mass": 1, "constraints": "FreezeRotation"},
            {"type": "PlayerMovement", "movementSpeed": 6, "target": "Stage/Finish", "healthBarOffset": [0, 1.9, 0]}],
         "children": [box("Face", [0, 0.45, 0.36], [0.6, 0.16, 0.12], "#FFFFFF")]},
        {"name": "Flow", "children": [
            {"name": "Start", "components": [{"type": "StartController", "PlayerController": None, "CameraFollowTarget": "Stage/Camera",
                                              "WinController": None, "FailController": None, "Timescale": 1}]},
            {"name": "Stick", "components": [{"type": "StickLevelStart"}]},
            {"name": "On Ready", "components": [{"type": "LevelEventCalls", "Start": "Stage/Flow/Start", "On": "Ready",
                                                 "Calls": [{"Target": "Stage/Flow/Stick", "Method": "Activate"}]}]},
            {"name": "On First Tap", "components": [{"type": "LevelEventCalls", "Start": "Stage/Flow/Start", "On": "FirstTap",
                                                     "Calls": [{"Target": "Stage/Level Canvas/Play Hint", "Method": "Show"}]}]},
            {"name": "Registry", "components": [{"type": "GameplayControllsManager", "GameplayList": ["Stage/Flow/Start", "Stage/Flow/Stick", "Stage/Camera"]}]}]},
        canvas([drag_hand("Stage/Level Canvas/Tap Hint", [0, -420, 0], [(0, 0), (110, 110), (0, 220), (-110, 110)], 520), caption("DRAG TO MOVE", 250)],
               [drag_hand("Stage/Level Canvas/Play Hint", [230, -420, 0], [(0, 0), (0, 160)], 420), caption("AVOID THE RED TILES", 250)], 3.0),
        {"template": "Gameplay/Props/FinishGate", "name": "Finish", "position": [0, 0, 44]},
        box("Finish Volume", [0, 1.5, 44.5], [8, 3, 1], "#00000000", "trigger", extra=[{"type": "LevelCompleteTrigger"}]) | {"components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [8, 3, 1]}, {"type": "LevelCompleteTrigger"}]},
    ]}
    write("Stick", "An extra level: the touch stick walks the player past hot tiles (25 health each) and gems to the finish (--scene Levels/Extra/Stick).", [stage])


hold_and_swipe()
stick()


def script(name, comment, events):
    with open(os.path.join(OUT, name + ".win.json"), "w") as f:
        f.write(f"// {comment}\n{{ \"events\": [\n")
        f.write(",\n".join("  " + json.dumps(e) for e in events))
        f.write("\n] }\n")


def drag(t0, seconds, x0, y0, x1, y1):
    """Moves of the held pointer, one a frame, from (x0, y0) to (x1, y1)."""
    n = max(1, round(seconds * 60))
    return [{"time": round(t0 + i / 60, 4), "pointer": "move", "x": round(x0 + (x1 - x0) * i / n, 4), "y": round(y0 + (y1 - y0) * i / n, 4)} for i in range(1, n + 1)]


HOLD_STEER = [(3.2, 0.5, 0.73), (7.6, 0.73, 0.26), (11.2, 0.26, 0.22)]


def hold_and_swipe_script():
    events, x = [{"time": 2.0, "pointer": "down", "x": 0.5, "y": 0.4}], 0.5
    for t, x0, x1 in HOLD_STEER:
        events += drag(t, 0.3, x0, 0.4, x1, 0.4)
    events.append({"time": 17.2, "pointer": "up", "x": HOLD_STEER[-1][2], "y": 0.4})
    script("HoldAndSwipe", "HoldAndSwipe won: hold from the start, steer right of the first gap, left of the second, onto the left strip past the third (--headless --scene Levels/Extra/HoldAndSwipe).", events)


# The stick's course: (time, direction) pushes at full force; the player walks up the right of the first hot tile,
# then weaves left, right, left and right round the others, picking up the gems on the way.
STICK_COURSE = [(2.1, (0.6, 0.8)), (2.8, (0, 1)), (5.5, (-0.8, 0.6)), (6.55, (0, 1)), (7.65, (0.8, 0.6)), (8.7, (0, 1)),
                (9.8, (-0.8, 0.6)), (10.85, (0, 1)), (11.95, (0.8, 0.6)), (13.1, (0, 1))]


def stick_script():
    x0, y0, reach = 0.5, 0.3, 200  # the press point and how far (pixels of 828 x 1792) the finger pushes
    events = [{"time": 2.0, "pointer": "down", "x": x0, "y": y0}]
    for t, (ux, uy) in STICK_COURSE:
        events.append({"time": t, "pointer": "move", "x": round(x0 + reach * ux / 828, 4), "y": round(y0 + reach * uy / 1792, 4)})
    events.append({"time": 16.0, "pointer": "up", "x": x0, "y": y0})
    script("Stick", "Stick won: press on the stick and push it round the hot tiles to the finish (--headless --scene Levels/Extra/Stick).", events)


hold_and_swipe_script()
stick_script()

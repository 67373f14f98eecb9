#!/usr/bin/env python3
"""Moves one recorded grab of a tool in a replay to where the tool now rests.

The finger goes down on the tool's new resting place and stays there until the grab has been judged a drag;
from then on it follows the recorded path, shifted on the drag plane so the carried tool (finger plus grab
offset) goes where it went before.

  python3 tools/shift-replay-grab.py REPLAY DOWN_FRAME OLD_REST NEW_REST [--plane-y Y] [--camera X Y Z PITCH FOV]
  REST is x,y,z in the world, e.g. 1.59,1.6,-3.61
"""
import argparse, json, math, sys

def parse_point(text):
    p = [float(v) for v in text.split(',')]
    if len(p) != 3 or not all(math.isfinite(v) for v in p):
        sys.exit(f"shift-replay-grab: a point is x,y,z of three finite numbers, not \"{text}\"")
    return p

class View:
    def __init__(self, cam, pitch, fov, w, h):
        self.cam, self.w, self.h = cam, w, h
        a = math.radians(pitch)
        self.f = (0, -math.sin(a), math.cos(a))
        self.u = (0, math.cos(a), math.sin(a))
        self.t = math.tan(math.radians(fov) / 2)

    def screen(self, p):
        d = [p[i] - self.cam[i] for i in range(3)]
        df = d[1] * self.f[1] + d[2] * self.f[2]
        du = d[1] * self.u[1] + d[2] * self.u[2]
        k = self.h / 2 / self.t
        return self.w / 2 + d[0] / df * k, self.h / 2 - du / df * k

    def on_plane(self, sx, sy, y):
        k = self.h / 2 / self.t
        r, up = (sx - self.w / 2) / k, (self.h / 2 - sy) / k
        d = [r, self.f[1] + up * self.u[1], self.f[2] + up * self.u[2]]
        s = (y - self.cam[1]) / d[1]
        return [self.cam[0] + d[0] * s, y, self.cam[2] + d[2] * s]

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('replay'); ap.add_argument('down', type=int)
    ap.add_argument('old'); ap.add_argument('new')
    ap.add_argument('--plane-y', type=float, default=0.6)
    ap.add_argument('--camera', type=float, nargs=5, default=[0, 10.38, -5.99, 56.8, 55])
    ap.add_argument('--judged-after', type=int, default=13, help='frames from down to just past the tap time (0.2 s in the drag kit)')
    a = ap.parse_args()
    old, new = parse_point(a.old), parse_point(a.new)
    lines = [json.loads(l) for l in open(a.replay)]
    head, events = lines[0], lines[1:]
    view = View(a.camera[:3], a.camera[3], a.camera[4], *head['window'])
    i = next((k for k, e in enumerate(events) if e['frame'] == a.down and e['down']), None)
    if i is None or (i > 0 and events[i - 1]['down']):
        sys.exit(f"shift-replay-grab: no finger goes down at frame {a.down} in {a.replay}")
    j = next((k for k in range(i, len(events)) if not events[k]['down']), None)
    if j is None: sys.exit(f"shift-replay-grab: the grab at frame {a.down} is never let go")
    up = events[j]['frame']
    judged = a.down + a.judged_after
    if judged >= up: sys.exit(f"shift-replay-grab: the grab at frame {a.down} is let go at {up}, before it is judged")
    d = events[i]
    p_down = view.on_plane(d['x'], d['y'], a.plane_y)
    offset_old = [old[0] - p_down[0], old[2] - p_down[2]]
    nx, ny = view.screen(new)
    p_new = view.on_plane(nx, ny, a.plane_y)
    offset_new = [new[0] - p_new[0], new[2] - p_new[2]]
    shift = [offset_old[0] - offset_new[0], offset_old[1] - offset_new[1]]

    def moved(e):
        p = view.on_plane(e['x'], e['y'], a.plane_y)
        sx, sy = view.screen([p[0] + shift[0], a.plane_y, p[2] + shift[1]])
        return dict(e, x=round(sx, 2), y=round(sy, 2))

    grab = events[i:j + 1]
    held = next(e for e in reversed(grab) if e['frame'] <= judged)
    out = [dict(d, x=round(nx, 2), y=round(ny, 2))]
    out.append(moved(dict(held, frame=judged)))
    out += [moved(e) for e in grab[:-1] if e['frame'] > judged]
    out.append(moved(grab[-1]))
    events[i:j + 1] = out
    with open(a.replay, 'w') as f:
        for e in [head] + events: f.write(json.dumps(e, separators=(',', ':')) + '\n')
    print(f"{a.replay}: grab {a.down}..{up}: down at ({nx:.1f}, {ny:.1f}) held to frame {judged}, "
          f"then the recorded path shifted by ({shift[0]:.3f}, {shift[1]:.3f}) on the drag plane")

main()

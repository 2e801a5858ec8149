"""What the window-template generators share: rectangles and nodes, the inline colours with their texts and images,
the fade-out child, and writing a template under content/Prefabs/UI."""
import json, os
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'Prefabs', 'UI')
WHITE = (1, 1, 1, 1)
GOLD = (1, 0.82, 0.35, 1)
DIM = (0.75, 0.8, 0.9, 1)
BLUE = (0.27, 0.62, 0.95, 1)
GREEN = (0.2, 0.7, 0.35, 1)
GREY = (0.35, 0.37, 0.45, 1)
ORANGE = (0.95, 0.6, 0.2, 1)
PURPLE = (0.6, 0.4, 0.9, 1)
def col(c): return {"r": c[0], "g": c[1], "b": c[2], "a": c[3]}
def v(x, y): return {"x": x, "y": y}
def rect(amin=(0.5, 0.5), amax=None, size=(0, 0), pos=(0, 0), pivot=None):
    amax = amax or amin
    r = {"anchorMin": v(*amin), "anchorMax": v(*amax), "sizeDelta": v(*size), "anchoredPosition": v(*pos)}
    if pivot: r["pivot"] = v(*pivot)
    return r
FULL = dict(amin=(0, 0), amax=(1, 1))
def node(name, r, comps=(), children=(), active=True):
    n = {"name": name}
    if not active: n["active"] = False
    n["rect"] = r
    if comps: n["components"] = list(comps)
    if children: n["children"] = list(children)
    return n
def text(value, size=30, color=WHITE, align="MiddleCenter"):
    return {"type": "Text", "fields": {"Value": value, "FontSize": size, "Color": col(color), "Alignment": align, "RaycastTarget": False}}
def image(sprite=None, color=WHITE, sliced=False, raycast=None, aspect=False):
    f = {"Color": col(color)}
    if raycast is not None: f["RaycastTarget"] = raycast
    if sprite: f["Sprite"] = sprite
    if sliced: f["Type"] = "Sliced"
    if aspect: f["PreserveAspect"] = True
    return {"type": "Image", "fields": f}
def label(name, value, r, size=30, color=WHITE, align="MiddleCenter"):
    return node(name, r, [text(value, size, color, align)])
def fade(): return [node("FadeOut", rect(**FULL), [{"type": "SimpleFadeTransition", "fields": {"fadeDuration": 0.15, "fadeOut": True}}])]
def write(path, tree):
    full = os.path.join(OUT, path + '.json')
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w') as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write('\n')

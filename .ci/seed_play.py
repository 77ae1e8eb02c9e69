"""Sets the current level and some bag counts of a data folder, so a scripted run reaches a screen that needs
them (a prop unlocked but used up, for instance): seed_play.py FOLDER LEVEL [ITEM=COUNT ...] [ITEM~MINUTES ...]
(ITEM~MINUTES gives an unlimited item that many minutes from now)."""
import calendar
import json
import sqlite3
import sys
import time

folder, level = sys.argv[1], int(sys.argv[2])
counts = dict((int(k), int(v)) for k, v in (a.split("=") for a in sys.argv[3:] if "=" in a))
unlimited = dict((int(k), int(v)) for k, v in (a.split("~") for a in sys.argv[3:] if "~" in a))
db = sqlite3.connect(f"{folder}/prefs.db")


def load(key):
    row = db.execute("select value from prefs where key = ?", (key,)).fetchone()
    if row is None:
        sys.exit(f"{folder}/prefs.db holds no {key} yet")
    return json.loads(row[0])


user = load("UserData")
user["currentLevel"] = level
db.execute("update prefs set value = ? where key = 'UserData'", (json.dumps(user),))
bag = load("BagData")
bag["data"] = [item for item in bag["data"] if item["Id"] not in counts] + [{"Id": k, "Count": v} for k, v in counts.items()]
# The game keeps the end of unlimited use in local seconds.
local_now = calendar.timegm(time.localtime())
bag["InfiniteProps"] = [p for p in bag.get("InfiniteProps", []) if p["Id"] not in unlimited] + [
    {"Id": k, "endTime": local_now + v * 60} for k, v in unlimited.items()]
db.execute("update prefs set value = ? where key = 'BagData'", (json.dumps(bag),))
db.commit()

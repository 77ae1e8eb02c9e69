"""Seeds a data folder for a level played with props from the level that shows the prop packs:
seed_props.py FOLDER LEVEL [ITEM=COUNT ...] sets the level and the bag counts (as seed_play.py does) and marks the
weekly challenge as begun this week, as it is for a player who reached that level and closed its dialog, so the
home window opens without it."""
import calendar
import json
import os
import sqlite3
import subprocess
import sys
import time

folder = sys.argv[1]
subprocess.run([sys.executable, os.path.join(os.path.dirname(os.path.abspath(__file__)), "seed_play.py")] + sys.argv[1:],
               check=True)
db = sqlite3.connect(f"{folder}/prefs.db")
row = db.execute("select value from prefs where key = 'WeekChallengeData'").fetchone()
week = json.loads(row[0]) if row else {"Type": 5, "LastSyncTime": 0}
# The game keeps the week's start in local seconds.
local_now = calendar.timegm(time.localtime())
week.update({"challengeIndex": week.get("challengeIndex") or 1, "unLockChallenge": True, "completeChallenge": False,
             "challengeTime": local_now, "challengeRewardIndex": 1, "challengeProgress": 0,
             "challengeCount": max(1, week.get("challengeCount") or 0)})
text = json.dumps(week)
if db.execute("update prefs set value = ? where key = 'WeekChallengeData'", (text,)).rowcount == 0:
    # Kind 3 is a text value.
    db.execute("insert into prefs (key, kind, value) values ('WeekChallengeData', 3, ?)", (text,))
db.commit()

"""Sets a data folder up for the tutorial's guide of one level: the current level (and any bag counts, as
seed_play.py takes them) and the tutorial's progress up to that level's guide, as a player who played the levels
before it has them, so that a scripted run from the home window meets the guide: seed_guide.py FOLDER LEVEL
[ITEM=COUNT ...]."""
import calendar
import json
import os
import sqlite3
import subprocess
import sys
import time

# The guides in their order, by the level at which each is shown.
GUIDE_LEVELS = [1, 3, 5, 7, 9, 10, 14]
# The level from which the weekly challenge runs; a player past it has seen its dialog once already.
CHALLENGE_OPEN = 11

folder, level = sys.argv[1], int(sys.argv[2])
if level not in GUIDE_LEVELS:
    sys.exit(f"no guide is shown at level {level}; the guides come at levels {GUIDE_LEVELS}")
subprocess.run([sys.executable, os.path.join(os.path.dirname(os.path.abspath(__file__)), "seed_play.py"), *sys.argv[1:]], check=True)
db = sqlite3.connect(f"{folder}/prefs.db")
# The number of guides finished, an integer preference (kind 1).
db.execute("insert or replace into prefs (key, kind, value) values ('LOCAL_DATA_GUIDE', 1, ?)", (GUIDE_LEVELS.index(level),))
if level >= CHALLENGE_OPEN:
    row = db.execute("select value from prefs where key = 'WeekChallengeData'").fetchone()
    week = json.loads(row[0]) if row else {"Type": 5, "LastSyncTime": 0}
    # The game keeps the week's start in local seconds.
    week.update({"challengeIndex": 1, "unLockChallenge": True, "completeChallenge": False,
                 "challengeTime": calendar.timegm(time.localtime()), "challengeRewardIndex": 1, "challengeProgress": 0,
                 "challengeCount": 1})
    # Kind 3 is a text value.
    db.execute("insert or replace into prefs (key, kind, value) values ('WeekChallengeData', 3, ?)", (json.dumps(week),))
db.commit()

"""Puts the saved records of a data folder at a step of a running weekly challenge (level 11, the week just begun),
so a scripted run can open the challenge dialog at that step."""
import calendar
import json
import sqlite3
import sys
import time

folder, step = sys.argv[1], int(sys.argv[2])
db = sqlite3.connect(f"{folder}/prefs.db")


def load(key):
    row = db.execute("select value from prefs where key = ?", (key,)).fetchone()
    return json.loads(row[0]) if row else None


def store(key, value):
    text = json.dumps(value)
    if db.execute("update prefs set value = ? where key = ?", (text, key)).rowcount == 0:
        # Kind 3 is a text value.
        db.execute("insert into prefs (key, kind, value) values (?, 3, ?)", (key, text))


user = load("UserData")
if user is None:
    sys.exit(f"{folder}/prefs.db holds no user record yet")
user["currentLevel"] = 11
store("UserData", user)
# The game keeps the week's start in local seconds.
local_now = calendar.timegm(time.localtime())
week = load("WeekChallengeData") or {"Type": 5, "LastSyncTime": 0}
week.update({"challengeIndex": 1, "unLockChallenge": True, "completeChallenge": False, "challengeTime": local_now,
             "challengeRewardIndex": step, "challengeProgress": 0, "challengeCount": 1})
store("WeekChallengeData", week)
db.commit()

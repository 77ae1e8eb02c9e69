"""Gives the saved bag of a data folder level-box tokens, so a scripted run can open the level box."""
import json
import sqlite3
import sys

folder, count = sys.argv[1], int(sys.argv[2])
db = sqlite3.connect(f"{folder}/prefs.db")
row = db.execute("select value from prefs where key = 'BagData'").fetchone()
if row is None:
    sys.exit(f"{folder}/prefs.db holds no bag yet")
bag = json.loads(row[0])
bag["data"] = [item for item in bag["data"] if item["Id"] != 90000] + [{"Id": 90000, "Count": count}]
db.execute("update prefs set value = ? where key = 'BagData'", (json.dumps(bag),))
db.commit()

"""The four properties: their scripts and camera locations (key, Japanese name, English name, outside).
Plain Python: the Blender scripts and the merge step both read it."""

STAGES = {
    100001: dict(script="residence.py", name_base=81001, locations=[
        ("Entrance", "玄関", "Entrance", False),
        ("Living", "リビング", "Living Room", False),
        ("Kitchen", "台所", "Kitchen", False),
        ("Washitsu", "和室", "Tatami Room", False),
        ("Upstairs", "二階廊下", "Upstairs Hallway", False),
        ("Bedroom", "子ども部屋", "Child's Room", False),
        ("Garden", "庭", "Garden", True),
        ("Street", "家の前", "Front Street", True),
    ]),
    100002: dict(script="shrine.py", name_base=82001, locations=[
        ("Torii", "鳥居", "Torii Gate", True),
        ("Approach", "参道", "Approach Path", True),
        ("Purification", "手水舎", "Purification Font", True),
        ("Hall", "拝殿", "Worship Hall", True),
        ("HallInside", "拝殿内", "Inside the Hall", False),
        ("Office", "社務所", "Shrine Office", False),
        ("Storehouse", "宝物庫", "Treasure House", False),
        ("Grove", "裏の杜", "Sacred Grove", True),
    ]),
    100003: dict(script="inn.py", name_base=83001, locations=[
        ("Gate", "門前", "Front Gate", True),
        ("Lobby", "帳場", "Front Desk", False),
        ("Corridor", "渡り廊下", "Corridor", False),
        ("GuestRoom", "客室", "Guest Room", False),
        ("Banquet", "宴会場", "Banquet Hall", False),
        ("Bath", "大浴場", "Bath House", False),
        ("Courtyard", "中庭", "Courtyard", True),
        ("Kitchen", "厨房", "Inn Kitchen", False),
    ]),
    100004: dict(script="residence2.py", name_base=84001, locations=[
        ("Genkan", "玄関", "Entrance", False),
        ("Hallway", "廊下", "Hallway", False),
        ("Living", "居間", "Sitting Room", False),
        ("Butsuma", "仏間", "Altar Room", False),
        ("Study", "書斎", "Study", False),
        ("Bathroom", "洗面所", "Washroom", False),
        ("Storeroom", "納戸", "Storeroom", False),
        ("Yard", "裏庭", "Back Yard", True),
    ]),
}

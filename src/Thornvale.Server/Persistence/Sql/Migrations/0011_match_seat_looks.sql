-- What a node that takes a match over needs beyond its record: a bot seat's name and picture as the players saw
-- them, and whether the match is a quick game (its rematch takes a fee).
ALTER TABLE match_seats ADD COLUMN bot_name TEXT;
ALTER TABLE match_seats ADD COLUMN ava_idx INTEGER NOT NULL DEFAULT 0;
ALTER TABLE matches ADD COLUMN quick_game INTEGER NOT NULL DEFAULT 0;

-- The salt of a match's dice commitment (lower-case hexadecimal): with the seed it makes the commitment the devices
-- were sent at the start, and it is revealed with the seed at the end, so a match rebuilt elsewhere reveals the same.
-- Null for matches stored before the dice were committed.
ALTER TABLE matches ADD COLUMN dice_salt TEXT;

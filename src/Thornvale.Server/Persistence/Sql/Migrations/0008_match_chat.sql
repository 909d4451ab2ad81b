-- The chat lines of a match, in the order they were said, so its record shows them as they were: the seat, the
-- line as the players saw it (no markup, at most a line) and its moment (milliseconds since the start).
CREATE TABLE IF NOT EXISTS match_chat (
    match_id TEXT NOT NULL REFERENCES matches (id),
    seq INTEGER NOT NULL CHECK (seq >= 0),
    seat INTEGER NOT NULL,
    line TEXT NOT NULL,
    at_ms {BIGINT} NOT NULL CHECK (at_ms >= 0),
    PRIMARY KEY (match_id, seq)
);

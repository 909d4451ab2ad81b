-- Every applied decision of a match, in order, so any match replays from its record: the rules version it was
-- played under (0 for matches stored before records were kept), the final state's hash once it ended, and per
-- decision its seat, kind, square or pawn, the face a roll showed and its moment (milliseconds since the start).
ALTER TABLE matches ADD COLUMN rules_version INTEGER NOT NULL DEFAULT 0;
ALTER TABLE matches ADD COLUMN final_hash TEXT;

CREATE TABLE match_decisions (
    match_id TEXT NOT NULL REFERENCES matches (id),
    seq INTEGER NOT NULL CHECK (seq >= 0),
    seat INTEGER NOT NULL,
    kind INTEGER NOT NULL,
    x INTEGER NOT NULL,
    z INTEGER NOT NULL,
    pawn INTEGER NOT NULL,
    value INTEGER NOT NULL,
    at_ms {BIGINT} NOT NULL CHECK (at_ms >= 0),
    PRIMARY KEY (match_id, seq)
);

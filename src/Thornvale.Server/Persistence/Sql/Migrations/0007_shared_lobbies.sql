-- Quick-game queues and friend rooms shared by every node on one PostgreSQL database (a node on its own keeps them
-- in memory). A seat names the node whose connection speaks for its player; a node's row says when it last lived.
CREATE TABLE IF NOT EXISTS lobbies (
    id {ID},
    board INTEGER NOT NULL,
    password TEXT,
    host_account {BIGINT},
    opened_at {BIGINT} NOT NULL,
    state TEXT NOT NULL,
    version {BIGINT} NOT NULL DEFAULT 0,
    retry_at {BIGINT},
    start_id TEXT,
    start_lease {BIGINT},
    started TEXT,
    started_at {BIGINT}
);
CREATE UNIQUE INDEX IF NOT EXISTS lobbies_password ON lobbies (password) WHERE password IS NOT NULL;
-- One open queue per board; a queue whose start failed waits beside it until it is tried again.
CREATE UNIQUE INDEX IF NOT EXISTS lobbies_open_queue ON lobbies (board) WHERE password IS NULL AND state = 'Open' AND retry_at IS NULL;

CREATE TABLE IF NOT EXISTS lobby_seats (
    lobby_id {BIGINT} NOT NULL REFERENCES lobbies (id) ON DELETE CASCADE,
    position {BIGINT} NOT NULL,
    account_id {BIGINT},
    name TEXT NOT NULL,
    ava_idx INTEGER NOT NULL,
    pawns INTEGER NOT NULL,
    joined_at {BIGINT} NOT NULL,
    dropped_at {BIGINT},
    node TEXT,
    PRIMARY KEY (lobby_id, position)
);
-- A player waits in one lobby at most, whichever node they came through.
CREATE UNIQUE INDEX IF NOT EXISTS lobby_seats_account ON lobby_seats (account_id) WHERE account_id IS NOT NULL;

CREATE TABLE IF NOT EXISTS room_guess_failures (
    guess_key TEXT NOT NULL,
    at {BIGINT} NOT NULL
);
CREATE INDEX IF NOT EXISTS room_guess_failures_key ON room_guess_failures (guess_key, at);
CREATE INDEX IF NOT EXISTS room_guess_failures_at ON room_guess_failures (at);

CREATE TABLE IF NOT EXISTS room_guess_locks (
    guess_key TEXT NOT NULL PRIMARY KEY,
    locked_until {BIGINT} NOT NULL
);

CREATE TABLE IF NOT EXISTS matchmaking_nodes (
    node TEXT NOT NULL PRIMARY KEY,
    alive_at {BIGINT} NOT NULL
);

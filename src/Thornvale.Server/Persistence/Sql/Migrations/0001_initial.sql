-- Accounts, tokens, owned items, the gold ledger, failed log-ins and matches.
-- Placeholders filled per database: {ID} an auto-numbered primary key, {BIGINT} a 64-bit integer,
-- {BLOB} bytes, {KEY_COLLATION} a byte-wise collation for name keys (so both databases order alike).
-- Times are Unix milliseconds (UTC); flags are 0/1 integers.

CREATE TABLE accounts (
    id {ID},
    name TEXT NOT NULL,
    name_key TEXT {KEY_COLLATION} NOT NULL,
    code_salt {BLOB} NOT NULL,
    code_hash {BLOB} NOT NULL,
    code_iterations INTEGER NOT NULL CHECK (code_iterations > 0),
    gold INTEGER NOT NULL CHECK (gold >= 0),
    games INTEGER NOT NULL DEFAULT 0 CHECK (games >= 0),
    wins INTEGER NOT NULL DEFAULT 0 CHECK (wins >= 0 AND wins <= games),
    ava_idx INTEGER NOT NULL DEFAULT 0,
    created_at {BIGINT} NOT NULL,
    last_seen_at {BIGINT} NOT NULL
);
CREATE UNIQUE INDEX accounts_name_key ON accounts (name_key);
CREATE INDEX accounts_rank ON accounts (wins DESC, games, name_key);

CREATE TABLE tokens (
    id {ID},
    token_hash {BLOB} NOT NULL,
    account_id {BIGINT} NOT NULL REFERENCES accounts (id),
    created_at {BIGINT} NOT NULL,
    expires_at {BIGINT} NOT NULL
);
CREATE UNIQUE INDEX tokens_hash ON tokens (token_hash);
CREATE INDEX tokens_account ON tokens (account_id, id);

CREATE TABLE owned_items (
    account_id {BIGINT} NOT NULL REFERENCES accounts (id),
    kind INTEGER NOT NULL,
    item_index INTEGER NOT NULL CHECK (item_index >= 0),
    purchase_id TEXT,
    acquired_at {BIGINT} NOT NULL,
    PRIMARY KEY (account_id, kind, item_index)
);

CREATE TABLE gold_ledger (
    id {ID},
    account_id {BIGINT} NOT NULL REFERENCES accounts (id),
    reason TEXT NOT NULL,
    amount INTEGER NOT NULL,
    balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
    match_id TEXT,
    purchase_id TEXT,
    operation_id TEXT,
    at {BIGINT} NOT NULL
);
CREATE INDEX gold_ledger_account ON gold_ledger (account_id, id);
CREATE UNIQUE INDEX gold_ledger_purchase ON gold_ledger (purchase_id) WHERE purchase_id IS NOT NULL;
CREATE UNIQUE INDEX gold_ledger_operation ON gold_ledger (account_id, operation_id) WHERE operation_id IS NOT NULL;

CREATE TABLE failed_logins (
    id {ID},
    name_key TEXT NOT NULL,
    address TEXT NOT NULL,
    at {BIGINT} NOT NULL
);
CREATE INDEX failed_logins_name ON failed_logins (name_key, at);
CREATE INDEX failed_logins_address ON failed_logins (address, at);
CREATE INDEX failed_logins_at ON failed_logins (at);

CREATE TABLE matches (
    id TEXT PRIMARY KEY,
    seed {BIGINT} NOT NULL,
    board INTEGER NOT NULL,
    state TEXT NOT NULL,
    rewarded INTEGER NOT NULL DEFAULT 0,
    created_at {BIGINT} NOT NULL,
    updated_at {BIGINT} NOT NULL
);

CREATE TABLE match_seats (
    match_id TEXT NOT NULL REFERENCES matches (id),
    seat INTEGER NOT NULL,
    account_id {BIGINT} REFERENCES accounts (id),
    pawn_model INTEGER NOT NULL,
    PRIMARY KEY (match_id, seat)
);
CREATE INDEX match_seats_account ON match_seats (account_id);

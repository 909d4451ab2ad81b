-- Which copy of a match may write its record: a copy rebuilt on another node takes the next epoch, and every
-- write of the record is made only under the epoch of the copy that makes it.
ALTER TABLE matches ADD COLUMN epoch INTEGER NOT NULL DEFAULT 0;
CREATE INDEX IF NOT EXISTS matches_running_host ON matches (host) WHERE state = 'Running';

-- The nodes of a cluster: one row per silo start, and one version per cluster that every change of a row moves on
-- (each write names the version tag it read, so two nodes never both win one change).
CREATE TABLE cluster_versions (
    cluster_id TEXT NOT NULL PRIMARY KEY,
    version INTEGER NOT NULL,
    etag {BIGINT} NOT NULL
);

CREATE TABLE cluster_members (
    cluster_id TEXT NOT NULL,
    silo TEXT NOT NULL,
    silo_name TEXT NOT NULL,
    host_name TEXT NOT NULL,
    status INTEGER NOT NULL,
    proxy_port INTEGER NOT NULL,
    suspects TEXT NOT NULL,
    started_at {BIGINT} NOT NULL,
    alive_at {BIGINT} NOT NULL,
    etag {BIGINT} NOT NULL,
    PRIMARY KEY (cluster_id, silo)
);

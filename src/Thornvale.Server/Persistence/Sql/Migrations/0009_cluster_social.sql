-- Where each node of a cluster takes its players' social connections, so any node's social-address file can name a
-- live one (spreading the clients over the nodes).
CREATE TABLE cluster_social (
    node_id TEXT NOT NULL PRIMARY KEY,
    address TEXT NOT NULL,
    port INTEGER NOT NULL,
    updated_at {BIGINT} NOT NULL
);

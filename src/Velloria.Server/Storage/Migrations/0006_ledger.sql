-- The ledger: an append-only log of every event of a rose's life, whose entries are the leaves of
-- a Merkle tree (RFC 6962), appended in the transaction of the change each records, and the signed
-- heads of that tree. Right after this script, in the same transaction, the events recorded before
-- it are appended in the order they happened, and the log's head row is made.

-- The one row that says how many leaves the log holds and the right edge of its tree (the hashes
-- of its complete subtrees, largest first), which the next append builds on. Every append locks it
-- last, so leaves are numbered without a gap in the order their transactions commit.
CREATE TABLE ledger_head (
    id       INTEGER PRIMARY KEY CHECK (id = 1),
    size     {int64} NOT NULL CHECK (size >= 0),
    frontier {bytes} NOT NULL
);

-- One row per leaf: its bytes (the event's canonical encoding), their leaf hash, the hashes of the
-- inner nodes this leaf completes (level 1 first: as many as the index has trailing one bits), and
-- the row of the history it records (rose_history, feedings or gifts, by id). Every row of the
-- history has one leaf.
CREATE TABLE ledger_entries (
    leaf_index   {int64} PRIMARY KEY,
    source_table TEXT    NOT NULL,
    source_id    {int64} NOT NULL,
    leaf         {bytes} NOT NULL,
    leaf_hash    {bytes} NOT NULL,
    nodes        {bytes} NOT NULL,
    UNIQUE (source_table, source_id)
);

-- Every signed tree head: the tree size, its root, when it was signed, and the server's Ed25519
-- signature over RFC 6962's TreeHeadSignature of them.
CREATE TABLE ledger_tree_heads (
    id        {id64},
    tree_size {int64} NOT NULL,
    root_hash {bytes} NOT NULL,
    signed_at {int64} NOT NULL,
    signature {bytes} NOT NULL
);
CREATE INDEX ledger_tree_heads_size ON ledger_tree_heads (tree_size, id);

-- A rose's gifts, for its certificate.
CREATE INDEX gifts_rose ON gifts (rose_id);

-- The ledger in chains: several independent append-only logs, each a Merkle tree of its own with
-- its own head and signed heads, so that writes of different chains do not wait for one another.
-- A rose's events all go to one chain, the rose's id modulo the number of chains, so each rose's
-- certificate is proven against one signed head. Right after this script, in the same transaction,
-- the chains' head rows are made (one chain on SQLite, whose writes are serial anyway; 64 on
-- PostgreSQL) and every event the history holds is appended to its chain in the order they
-- happened. The single log of version 6 (ledger_head, ledger_entries, ledger_tree_heads) is kept
-- as it stands, no longer written.

-- One row per chain: how many leaves it holds and the right edge of its tree (the hashes of its
-- complete subtrees, largest first), which its next append builds on. An append locks the rows of
-- its chains last, in the order of the chains, so each chain's leaves are numbered without a gap in
-- the order their transactions commit.
CREATE TABLE ledger_chains (
    chain    INTEGER PRIMARY KEY CHECK (chain >= 0),
    size     {int64} NOT NULL CHECK (size >= 0),
    frontier {bytes} NOT NULL
);

-- One row per leaf: its chain and place in it, its bytes (the event's canonical encoding, which
-- names both), their leaf hash, the hashes of the inner nodes this leaf completes in its chain's
-- tree (level 1 first), and the row of the history it records. Every row of the history has one leaf.
CREATE TABLE ledger_leaves (
    chain        INTEGER NOT NULL,
    leaf_index   {int64} NOT NULL,
    source_table TEXT    NOT NULL,
    source_id    {int64} NOT NULL,
    leaf         {bytes} NOT NULL,
    leaf_hash    {bytes} NOT NULL,
    nodes        {bytes} NOT NULL,
    PRIMARY KEY (chain, leaf_index),
    UNIQUE (source_table, source_id)
);

-- Every signed head of a chain: its chain, tree size and root, when it was signed, and the server's
-- Ed25519 signature over them.
CREATE TABLE ledger_chain_heads (
    id        {id64},
    chain     INTEGER NOT NULL,
    tree_size {int64} NOT NULL,
    root_hash {bytes} NOT NULL,
    signed_at {int64} NOT NULL,
    signature {bytes} NOT NULL
);
CREATE INDEX ledger_chain_heads_size ON ledger_chain_heads (chain, tree_size, id);
-- Each chain's newest head.
CREATE INDEX ledger_chain_heads_newest ON ledger_chain_heads (chain, id);

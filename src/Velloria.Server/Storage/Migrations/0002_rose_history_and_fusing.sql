-- The history of every rose: how it came to be and each change of its owner, one row per event,
-- appended in the same transaction as the change it records. And how often a rose was fused, which
-- sets its next fusing cool-down.

CREATE TABLE rose_history (
    id              {id64},
    rose_id         INTEGER NOT NULL REFERENCES roses (id),
    event           TEXT    NOT NULL,
    from_account_id {int64} REFERENCES accounts (id),
    to_account_id   {int64} NOT NULL REFERENCES accounts (id),
    gift_id         INTEGER,
    note            TEXT    NOT NULL DEFAULT '',
    at              {int64} NOT NULL
);
CREATE INDEX rose_history_rose ON rose_history (rose_id, id);

-- Every rose so far is a starter rose: record its creation.
INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, gift_id, note, at)
SELECT id, 'starter', NULL, owner_id, NULL, '', created_at FROM roses ORDER BY id;

ALTER TABLE roses ADD COLUMN mating_count INTEGER NOT NULL DEFAULT 0 CHECK (mating_count >= 0);
CREATE INDEX roses_parents ON roses (parent1, parent2);

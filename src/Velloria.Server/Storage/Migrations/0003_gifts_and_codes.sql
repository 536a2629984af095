-- Gifts that go back to their giver, and exchange codes with a per-account limit and a budget of
-- wrong tries. No code was ever created before this version, so the code tables are made anew.

-- A gift not accepted within its time goes back: returned_at marks it closed, and the rose gets
-- back the status it had before it was given (rose_status).
ALTER TABLE gifts ADD COLUMN returned_at {int64};
ALTER TABLE gifts ADD COLUMN rose_status INTEGER NOT NULL DEFAULT 2 CHECK (rose_status IN (1, 2));
DROP INDEX gifts_open_rose;
CREATE UNIQUE INDEX gifts_open_rose ON gifts (rose_id) WHERE accepted_at IS NULL AND returned_at IS NULL;
CREATE INDEX gifts_open_sender ON gifts (sender_id, sent_at) WHERE accepted_at IS NULL AND returned_at IS NULL;

DROP TABLE exchange_redemptions;
DROP TABLE exchange_codes;

-- code_hash is HMAC-SHA-256 under the server's code key over the code's normalised text.
CREATE TABLE exchange_codes (
    id          {id32},
    code_hash   TEXT    NOT NULL UNIQUE,
    label       TEXT    NOT NULL DEFAULT '',
    water_num   INTEGER NOT NULL DEFAULT 0 CHECK (water_num >= 0),
    balance     INTEGER NOT NULL DEFAULT 0 CHECK (balance >= 0),
    seeds       INTEGER NOT NULL DEFAULT 0 CHECK (seeds >= 0),
    max_uses    INTEGER NOT NULL CHECK (max_uses >= 1),
    per_account INTEGER NOT NULL CHECK (per_account >= 1),
    used_count  INTEGER NOT NULL DEFAULT 0 CHECK (used_count >= 0),
    expires_at  {int64},
    created_at  {int64} NOT NULL,
    CHECK (used_count <= max_uses),
    CHECK (water_num > 0 OR balance > 0 OR seeds > 0)
);

CREATE TABLE exchange_redemptions (
    code_id           INTEGER NOT NULL REFERENCES exchange_codes (id),
    account_id        {int64} NOT NULL REFERENCES accounts (id),
    uses              INTEGER NOT NULL CHECK (uses >= 1),
    first_redeemed_at {int64} NOT NULL,
    last_redeemed_at  {int64} NOT NULL,
    PRIMARY KEY (code_id, account_id)
);

-- Wrong codes per account in the current window (see the exchange rules).
CREATE TABLE exchange_failures (
    account_id        {int64} PRIMARY KEY REFERENCES accounts (id),
    window_started_at {int64} NOT NULL,
    failures          INTEGER NOT NULL CHECK (failures >= 0)
);

-- Sign-in that stands up to automation: budgets kept in the database, codes bound to the device
-- that asked for them, one session per account and device, credentials that can be revoked, and
-- phone numbers in their E.164 form (the server normalises the stored numbers right after this
-- script, in the same transaction; see accounts.duplicate_of and accounts.phone_as_sent).

-- One row per spend of a budget (code requests, wrong codes), counted over each budget's rolling
-- window; rows past the longest window are swept.
CREATE TABLE budget_spends (
    scope   TEXT    NOT NULL,
    subject TEXT    NOT NULL,
    at      INTEGER NOT NULL
);
CREATE INDEX budget_spends_subject ON budget_spends (scope, subject, at);
CREATE INDEX budget_spends_at ON budget_spends (at);

-- A code per number and device: another device's requests and wrong tries leave it alone. Codes
-- live five minutes, so the old ones are not carried over.
DROP TABLE verification_codes;
CREATE TABLE verification_codes (
    phone           TEXT    NOT NULL,
    device_id       TEXT    NOT NULL,
    salt            TEXT    NOT NULL,
    code_hash       TEXT    NOT NULL,
    issued_at       INTEGER NOT NULL,
    expires_at      INTEGER NOT NULL,
    failed_attempts INTEGER NOT NULL DEFAULT 0,
    used_at         INTEGER,
    PRIMARY KEY (phone, device_id)
);
CREATE INDEX verification_codes_expiry ON verification_codes (expires_at);

-- One session per account and device; a new sign-in replaces the token, and the replaced one is
-- remembered so that it answers "Token Expired". The newest session of each device is kept.
CREATE TABLE sessions_by_device (
    account_id    INTEGER NOT NULL REFERENCES accounts (id),
    device_id     TEXT    NOT NULL,
    token_hash    TEXT    NOT NULL UNIQUE,
    replaced_hash TEXT    UNIQUE,
    issued_at     INTEGER NOT NULL,
    expires_at    INTEGER NOT NULL,
    PRIMARY KEY (account_id, device_id)
);
INSERT INTO sessions_by_device (account_id, device_id, token_hash, replaced_hash, issued_at, expires_at)
SELECT account_id, device_id, token_hash, NULL, issued_at, expires_at FROM (
    SELECT s.*, ROW_NUMBER() OVER (PARTITION BY account_id, device_id ORDER BY issued_at DESC, token_hash) AS newest
    FROM sessions s) WHERE newest = 1;
DROP TABLE sessions;
ALTER TABLE sessions_by_device RENAME TO sessions;
CREATE INDEX sessions_expiry ON sessions (expires_at);

-- A signed-out device keeps its row without secrets (revoked_at set), so it still counts as a
-- device that has signed in to the account.
CREATE TABLE device_credentials_revocable (
    id            INTEGER PRIMARY KEY AUTOINCREMENT,
    account_id    INTEGER NOT NULL REFERENCES accounts (id),
    device_id     TEXT    NOT NULL,
    current_hash  TEXT,
    previous_hash TEXT,
    created_at    INTEGER NOT NULL,
    rotated_at    INTEGER NOT NULL,
    revoked_at    INTEGER,
    UNIQUE (account_id, device_id)
);
INSERT INTO device_credentials_revocable (id, account_id, device_id, current_hash, previous_hash, created_at, rotated_at, revoked_at)
SELECT id, account_id, device_id, current_hash, previous_hash, created_at, rotated_at, NULL FROM device_credentials;
DROP TABLE device_credentials;
ALTER TABLE device_credentials_revocable RENAME TO device_credentials;
CREATE INDEX device_credentials_device ON device_credentials (device_id);

-- Phone numbers: phone_as_sent keeps a number's text from before it was normalised; an account
-- whose number turned out to be another account's is marked duplicate_of that one and left as it
-- was, for an operator to settle.
ALTER TABLE accounts ADD COLUMN phone_as_sent TEXT;
ALTER TABLE accounts ADD COLUMN duplicate_of INTEGER REFERENCES accounts (id);

-- Accounts, wallets, roses and their history, gifts, exchange codes, and the sign-in secrets.
-- Times are Unix milliseconds (UTC). Secrets are kept only as hashes.
-- Rose and gift ids are 32-bit: the app reads them as 32-bit integers.

CREATE TABLE accounts (
    id            {id64},
    phone         TEXT    NOT NULL UNIQUE,
    name          TEXT    NOT NULL,
    country       TEXT    NOT NULL,
    water_num     INTEGER NOT NULL CHECK (water_num >= 0),
    login_count   INTEGER NOT NULL DEFAULT 0,
    last_login_at {int64},
    created_at    {int64} NOT NULL
);

CREATE TABLE wallets (
    account_id {int64} PRIMARY KEY REFERENCES accounts (id),
    address    TEXT    NOT NULL UNIQUE,
    balance    INTEGER NOT NULL CHECK (balance >= 0)
);

CREATE TABLE roses (
    id                {id32},
    owner_id          {int64} NOT NULL REFERENCES accounts (id),
    status            INTEGER NOT NULL DEFAULT 1 CHECK (status IN (1, 2, 9)),
    parent1           INTEGER NOT NULL DEFAULT 0,
    parent2           INTEGER NOT NULL DEFAULT 0,
    stamen_shape      INTEGER NOT NULL,
    stamen_color      INTEGER NOT NULL,
    petal_shape       INTEGER NOT NULL,
    petal_count_inner INTEGER NOT NULL,
    petal_count_outer INTEGER NOT NULL,
    petal_close       INTEGER NOT NULL,
    petal_color       INTEGER NOT NULL,
    scape_shape       INTEGER NOT NULL,
    scape_style       INTEGER NOT NULL,
    scape_color       INTEGER NOT NULL,
    leaf_size         INTEGER NOT NULL,
    leaf_color        INTEGER NOT NULL,
    leaf_shape        INTEGER NOT NULL,
    hiden_love        INTEGER NOT NULL,
    long_love         INTEGER NOT NULL,
    miss_u            INTEGER NOT NULL,
    romance           INTEGER NOT NULL,
    forever_love      INTEGER NOT NULL,
    generation_love   INTEGER NOT NULL,
    miss_u_plus       INTEGER NOT NULL,
    special_dna       INTEGER NOT NULL,
    special_unique    INTEGER NOT NULL,
    special_is_open   INTEGER NOT NULL,
    special_arg0      INTEGER NOT NULL,
    special_arg1      INTEGER NOT NULL,
    special_arg2      INTEGER NOT NULL,
    feeding_continues INTEGER NOT NULL DEFAULT 0 CHECK (feeding_continues >= 0),
    last_feeding_at   {int64},
    last_mating_at    {int64},
    mating_cd         INTEGER NOT NULL,
    is_trading        INTEGER NOT NULL DEFAULT 0,
    created_at        {int64} NOT NULL
);
CREATE INDEX roses_owner ON roses (owner_id);

CREATE TABLE feedings (
    id        {id64},
    rose_id   INTEGER NOT NULL REFERENCES roses (id),
    feeder_id {int64} NOT NULL REFERENCES accounts (id),
    fed_at    {int64} NOT NULL,
    time_zone INTEGER NOT NULL DEFAULT 0,
    address   TEXT    NOT NULL DEFAULT ''
);
CREATE INDEX feedings_rose ON feedings (rose_id, fed_at);

CREATE TABLE gifts (
    id             {id32},
    rose_id        INTEGER NOT NULL REFERENCES roses (id),
    sender_id      {int64} NOT NULL REFERENCES accounts (id),
    receiver_phone TEXT    NOT NULL,
    message        TEXT    NOT NULL DEFAULT '',
    sender_gps     TEXT    NOT NULL DEFAULT '',
    sent_at        {int64} NOT NULL,
    accepted_at    {int64}
);
CREATE INDEX gifts_receiver ON gifts (receiver_phone, accepted_at);
CREATE UNIQUE INDEX gifts_open_rose ON gifts (rose_id) WHERE accepted_at IS NULL;

CREATE TABLE exchange_codes (
    code_hash  TEXT    PRIMARY KEY,
    water_num  INTEGER NOT NULL DEFAULT 0 CHECK (water_num >= 0),
    balance    INTEGER NOT NULL DEFAULT 0 CHECK (balance >= 0),
    seeds      INTEGER NOT NULL DEFAULT 0 CHECK (seeds >= 0),
    max_uses   INTEGER NOT NULL DEFAULT 1 CHECK (max_uses >= 1),
    used_count INTEGER NOT NULL DEFAULT 0 CHECK (used_count >= 0),
    expires_at {int64},
    created_at {int64} NOT NULL,
    CHECK (used_count <= max_uses)
);

CREATE TABLE exchange_redemptions (
    code_hash   TEXT    NOT NULL REFERENCES exchange_codes (code_hash),
    account_id  {int64} NOT NULL REFERENCES accounts (id),
    redeemed_at {int64} NOT NULL,
    PRIMARY KEY (code_hash, account_id)
);

CREATE TABLE verification_codes (
    phone           TEXT    PRIMARY KEY,
    salt            TEXT    NOT NULL,
    code_hash       TEXT    NOT NULL,
    issued_at       {int64} NOT NULL,
    expires_at      {int64} NOT NULL,
    failed_attempts INTEGER NOT NULL DEFAULT 0,
    used_at         {int64}
);

CREATE TABLE device_credentials (
    id            {id64},
    account_id    {int64} NOT NULL REFERENCES accounts (id),
    device_id     TEXT    NOT NULL,
    current_hash  TEXT    NOT NULL,
    previous_hash TEXT,
    created_at    {int64} NOT NULL,
    rotated_at    {int64} NOT NULL,
    UNIQUE (account_id, device_id)
);

CREATE TABLE sessions (
    token_hash TEXT    PRIMARY KEY,
    account_id {int64} NOT NULL REFERENCES accounts (id),
    device_id  TEXT    NOT NULL,
    issued_at  {int64} NOT NULL,
    expires_at {int64} NOT NULL
);
CREATE INDEX sessions_account ON sessions (account_id, expires_at);

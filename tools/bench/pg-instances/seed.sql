-- Accounts for the two-instance benchmark, written straight into the server's schema (which the
-- server created). Account n (1 .. :accounts) has the phone +86138 and n in eight digits, one
-- rose with id n that has never been fed, water for one feeding a day, and one session of the
-- device "bench" whose token is "bench-n" (the server keeps its lowercase hex SHA-256).
\set ON_ERROR_STOP on
BEGIN;
INSERT INTO accounts (id, phone, name, country, water_num, login_count, last_login_at, created_at)
SELECT n, '+86138' || lpad(n::text, 8, '0'), 'Gardener ' || lpad((n % 10000)::text, 4, '0'), 'CN', 30, 1, :now, :now
FROM generate_series(1, :accounts) AS n;

INSERT INTO wallets (account_id, address, balance)
SELECT n, '0x' || lpad(to_hex(n), 40, '0'), 10000 FROM generate_series(1, :accounts) AS n;

INSERT INTO roses (id, owner_id, status, parent1, parent2, stamen_shape, stamen_color, petal_shape,
    petal_count_inner, petal_count_outer, petal_close, petal_color, scape_shape, scape_style, scape_color,
    leaf_size, leaf_color, leaf_shape, hiden_love, long_love, miss_u, romance, forever_love, generation_love,
    miss_u_plus, special_dna, special_unique, special_is_open, special_arg0, special_arg1, special_arg2,
    feeding_continues, last_feeding_at, last_mating_at, mating_cd, is_trading, created_at)
SELECT n, n, 2, 0, 0, 101 + n % 5, n % 7, 1 + n % 5,
    1 + n % 3, 1 + n % 4, 0, n % 9, n % 4, 0, 0,
    0, 0, n % 4, n % 100, (n * 7) % 100, (n * 11) % 100, (n * 13) % 100, (n * 17) % 100, (n * 19) % 100,
    (n * 23) % 100, 0, 0, 0, 0, 0, 0,
    1, NULL, NULL, 86400000, 0, :now
FROM generate_series(1, :accounts) AS n;

INSERT INTO sessions (account_id, device_id, token_hash, replaced_hash, issued_at, expires_at)
SELECT n, 'bench', encode(sha256(convert_to('bench-' || n, 'UTF8')), 'hex'), NULL, :now, :now + 86400000
FROM generate_series(1, :accounts) AS n;

SELECT setval(pg_get_serial_sequence('accounts', 'id'), :accounts);
SELECT setval(pg_get_serial_sequence('roses', 'id'), :accounts);
COMMIT;
ANALYZE accounts, wallets, roses, sessions;

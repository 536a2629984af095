-- A rose's own name, given by its owner (empty: none yet; the app then shows its gene label alone).
ALTER TABLE roses ADD COLUMN name TEXT NOT NULL DEFAULT '';

-- A rose's feeding history is read from one index alone: the rose's feedings newest first (fed_at,
-- then id) with every column the history answers with, so no row of the table is visited. It
-- begins with the columns of the index it replaces, which keeps serving every lookup that one did.
CREATE INDEX feedings_rose_history ON feedings (rose_id, fed_at, id, feeder_id, time_zone, address);
DROP INDEX feedings_rose;

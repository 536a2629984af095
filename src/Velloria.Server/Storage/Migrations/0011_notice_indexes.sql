-- An account's notices, newest first: the events of rose_history that reached it (to_account_id) and
-- the gifts of its that others accepted (from_account_id). The gifts page's Notices tab lists them.
CREATE INDEX rose_history_to ON rose_history (to_account_id, id);
CREATE INDEX rose_history_from ON rose_history (from_account_id, id);

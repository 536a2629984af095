-- A giver's sent gifts, open and closed, newest first: the list the gifts page's Sent tab shows.
-- The partial index on open gifts serves only those still waiting.
CREATE INDEX gifts_sender ON gifts (sender_id, id);

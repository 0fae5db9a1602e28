-- The client address (its counted partition) of each account's latest login, so that every server,
-- and a restarted one, knows the owner's address when it counts wrong login keys.
ALTER TABLE accounts ADD COLUMN login_address TEXT NULL;

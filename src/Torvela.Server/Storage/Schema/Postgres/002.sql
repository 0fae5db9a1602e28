-- The last use and the day's count of each kind of advert that pays (a reward, an item).
-- IF NOT EXISTS: the first PostgreSQL servers made every table in one step and recorded it as
-- version 1, so in their databases this step finds its table made already.
CREATE TABLE IF NOT EXISTS advert_uses (
    account_id bigint NOT NULL REFERENCES accounts(id),
    kind text NOT NULL,
    last_at_ms bigint NOT NULL,
    day bigint NOT NULL,
    day_count integer NOT NULL,
    PRIMARY KEY (account_id, kind)
);

-- The last use and the day's count of each kind of advert that pays (a reward, an item).
CREATE TABLE advert_uses (
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    kind TEXT NOT NULL,
    last_at_ms INTEGER NOT NULL,
    day INTEGER NOT NULL,
    day_count INTEGER NOT NULL,
    PRIMARY KEY (account_id, kind)
);

-- Held for the step another branch brings; it changes nothing, so the steps after it run in order.
SELECT 1;

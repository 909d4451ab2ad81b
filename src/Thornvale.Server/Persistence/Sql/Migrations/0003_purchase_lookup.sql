-- A repeated purchase is found by its id: without an index every purchase read the whole table.
CREATE INDEX IF NOT EXISTS owned_items_purchase ON owned_items (purchase_id) WHERE purchase_id IS NOT NULL;
